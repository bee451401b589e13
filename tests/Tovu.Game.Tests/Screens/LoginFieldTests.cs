/*
 * Tests the login form's typing rules, its mode switch and the screenshot key on a headless host.
 * Text is typed through the host so that it passes the field's own filter, and a refusal makes the
 * FieldHint on the field's row show a line and grow the row. Stepping the host's clock lets the
 * hint run out. The last test needs no host and checks file naming in a temporary folder.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game.Screens;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Screens;

/// <summary>The login form's fields say why they refuse a character; the mode switch and the screenshot key.</summary>
[Collection("app")]
public class LoginFieldTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. A device store passed in can carry remembered
    /// credentials for the form to load.
    /// </summary>
    static HeadlessHost Open(MemoryProtectedStore? device = null) => OnlineHost.Start(new ScriptedServer(), device);

    /// <summary>
    /// The hint component sits on the field's parent row, not on the field itself.
    /// </summary>
    static FieldHint HintOf(InputField field) => field.transform.parent!.gameObject.GetComponent<FieldHint>()!;

    [Fact]
    public void Hangul_typed_into_the_email_field_is_refused_with_a_hint_under_the_field_that_stays_while_the_player_types_on()
    {
        using var host = Open();
        var login = host.Login();
        var account = login.InputField_acc!;
        var hint = HintOf(account);
        // Height and position are measured before typing, as the refusal changes both.
        var rowHeight = hint.row!.sizeDelta.Y;
        var below = login.InputField_pwd!.rectTransform.GetScreenRect().y;

        // The filter drops single characters, not the whole text: the seven Hangul syllables go
        // and "@.com" stays.
        host.Type(account, "한글사용자@예시.com");
        Assert.Equal("@.com", account.text);
        Assert.True(hint.shown);
        Assert.Equal("이메일 주소에는 영문자, 숫자와 기호만 쓸 수 있습니다", hint.hint!.text);
        Assert.True(hint.hint.gameObject.activeInHierarchy);
        // The hint has a line of its own: the rows below move down instead of being covered.
        Assert.Equal(rowHeight + hint.hintHeight, hint.row.sizeDelta.Y);
        // Screen y grows downward, so a larger y means the password field moved down.
        Assert.True(login.InputField_pwd.rectTransform.GetScreenRect().y > below);
        // The hint's lower edge must end above the password row's top, with half a unit allowed
        // for rounding.
        Assert.True(hint.hint.rectTransform.GetScreenRect().yMax <= login.InputField_pwd.transform.parent!.GetComponent<RectTransform>()!.GetScreenRect().y + 0.5f);

        host.TypeText("x");
        // The two steps add up to half a second past the hint's time: still shown one second
        // before the end, gone after it, with the row back at its old height.
        host.Step(hint.seconds - 1f);
        Assert.True(hint.shown);
        host.Step(1.5f);
        Assert.False(hint.shown);
        Assert.Equal(rowHeight, hint.row.sizeDelta.Y);
    }

    [Fact]
    public void An_over_long_address_is_refused_visibly_at_the_limit_and_the_hint_goes_after_a_few_seconds()
    {
        using var host = Open();
        var account = host.Login().InputField_acc!;
        host.Type(account, new string('a', 250) + "@tovu.kr");
        Assert.Equal(254, account.text.Length);
        var hint = HintOf(account);
        Assert.Equal("최대 254자까지 입력할 수 있습니다", hint.hint!.text);
        host.Step(hint.seconds + 0.5f);
        Assert.False(hint.shown);
    }

    [Fact]
    public void Switching_a_remembered_login_to_registering_leaves_the_confirmation_empty()
    {
        var device = new MemoryProtectedStore();
        device.Set("acc", "kim@tovu.kr");
        device.Set("pwd", "비밀");
        using var host = Open(device);
        var login = host.Login();
        host.Click(login.LinkText!.GetComponent<Button>()!);
        Assert.True(login.isReg);
        // The remembered password carries over to the registration form, but the confirmation must
        // be typed by the player.
        Assert.Equal("비밀", login.InputField_pwd!.text);
        Assert.Equal("", login.InputField_pwd_c!.text);
    }

    [Fact]
    public void F12_saves_a_picture_in_the_data_folder_and_the_toast_says_where()
    {
        using var host = Open();
        host.PressKey(Key.F12);
        // The picture and its toast are not ready at the key press itself, so a few frames run
        // first.
        host.Frames(3);
        var saved = Assert.Single(host.Platform.Screenshots);
        Assert.StartsWith(Path.Combine(Application.persistentDataPath, ScreenshotKey.Folder), saved);
        Assert.EndsWith(".png", saved);
        var toast = host.Login().tipCom!;
        Assert.True(toast.gameObject.activeInHierarchy);
        Assert.StartsWith("스크린샷을 저장했습니다\n", toast.text1!.text);
        Assert.EndsWith(Path.GetFileName(saved), toast.text1.text);

        // The platform's reason is not passed on: the toast must equal the general sentence
        // exactly.
        host.Platform.ScreenshotFailure = "disk full";
        host.PressKey(Key.F12);
        host.Frames(3);
        Assert.Equal("스크린샷을 저장하지 못했습니다", toast.text1.text);
    }

    [Fact]
    public void Two_pictures_in_the_same_second_get_different_names()
    {
        var dir = Directory.CreateTempSubdirectory("tovu-shots");
        try
        {
            var at = new DateTime(2026, 12, 23, 14, 5, 9);
            var first = ScreenshotKey.NewPath(dir.FullName, at);
            // NewPath goes by the files that exist, so the first name counts as taken once this
            // file is written.
            File.WriteAllText(first, "");
            Assert.NotEqual(first, ScreenshotKey.NewPath(dir.FullName, at));
            // Asking again still gives "-2", since NewPath returns a name without creating the
            // file.
            Assert.EndsWith("tovu-20261223-140509-2.png", ScreenshotKey.NewPath(dir.FullName, at));
        }
        finally { dir.Delete(true); }
    }
}
