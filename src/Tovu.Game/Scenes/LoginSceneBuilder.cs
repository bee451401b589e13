using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// Builds the login scene: the HTTP client (once per launch), a centred form on a 1280×720
/// canvas with the account, password and confirmation rows, the main button and the mode link,
/// the toast, the consent strip at the bottom, the quit key and the controller that preloads the
/// main scene. The form's objects come in tab order: account, password, confirmation, button, link.
/// </summary>
public static class LoginSceneBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f), Top = new(0.5f, 1f);
    static readonly Color Backdrop = Color.FromHex("#121825");
    static readonly Color FieldFill = Color.FromHex("#f4f1ea");
    static readonly Color Muted = new(1f, 1f, 1f, 0.66f);
    static readonly Color Link = Color.FromHex("#8fc3ff");

    const float FormWidth = 520f;
    const float RowWidth = 440f;

    public static void Build(Scene scene)
    {
        if (HTTPClient.Instance == null) new GameObject("HTTP client").Add(new HTTPClient());

        var canvas = Ui.Canvas("Login canvas", 0);
        Background(canvas);

        var form = Ui.Anchored(canvas, "Login form", Centre, new Vector2(0f, 30f), new Vector2(FormWidth, 560f));
        var panel = Ui.Image(form, Ui.Panel, radius: 28f);
        panel.outlineColor = new Color(1f, 1f, 1f, 0.12f);
        panel.outlineWidth = 2f;
        var column = form.gameObject.Add(new FormColumn { paddingTop = 26f, paddingBottom = 26f, spacing = 12f });

        Ui.Label(Row(form.gameObject, "Title", 62f), "game.title", 60f, Ui.Accent, TextAnchor.MiddleCenter, true, localized: true);
        Ui.Label(Row(form.gameObject, "Subtitle", 26f), "login.subtitle", 21f, Muted, TextAnchor.MiddleCenter, false, localized: true);
        var account = Field(form.gameObject, column, "Account", "login.accountCaption", "login.accountPlaceholder", InputField.ContentType.EmailAddress);
        var password = Field(form.gameObject, column, "Password", "login.passwordCaption", "login.passwordPlaceholder", InputField.ContentType.Password);
        var confirm = Field(form.gameObject, column, "Password again", "login.confirmCaption", "login.confirmPlaceholder", InputField.ContentType.Password);

        var playRow = Row(form.gameObject, "Play", 60f);
        var play = Ui.Button(playRow.gameObject, "Play button", Centre, Vector2.Zero, new Vector2(RowWidth, 60f), LoginCom.RegisterButtonText, Ui.Good, static () => { }, 28f);
        var playText = play.GetComponentInChildren<Text>()!;

        var linkRow = Row(form.gameObject, "Mode link", 34f, width: 200f);
        var linkText = Ui.Label(linkRow, LoginCom.LoginLinkText, 22f, Link, bold: true);
        linkText.raycastTarget = true;
        linkRow.gameObject.Add(new Button { targetGraphic = linkText, highlightedColor = new Color(1f, 1f, 1f, 0.8f) });

        var toast = Toast(canvas);
        form.gameObject.Add(new LoginCom
        {
            InputField_acc = account,
            InputField_pwd = password,
            InputField_pwd_c = confirm,
            Pwd_cgameObject = confirm.transform.parent!.gameObject,
            LinkText = linkText,
            ButtonText = playText,
            Button_Play = play,
            tipCom = toast,
            column = column,
        });

        ConsentStrip(canvas);
        // The frame-rate overlay (F3) goes in the top-right corner, away from the form and the strip.
        Ui.Anchored(canvas, "Frame-rate overlay", new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(190f, 86f)).gameObject.Add(new OverlaySlot());
        canvas.Add(new Quit());
        canvas.Add(new ScreenshotKey { toast = toast });
        new GameObject("Login controller").Add(new LoginController());
    }

    static void Background(GameObject canvas)
    {
        var back = Ui.Fill(canvas, "Backdrop");
        Ui.Image(back, Backdrop, raycast: false);
        Glow(back.gameObject, "Glow violet", new Vector2(-500f, 230f), 620f, Color.FromHex("#6b5cff").WithAlpha(0.08f));
        Glow(back.gameObject, "Glow teal", new Vector2(540f, -250f), 760f, Color.FromHex("#1fb5a8").WithAlpha(0.07f));
        Glow(back.gameObject, "Glow gold", new Vector2(450f, 260f), 200f, Ui.Accent.WithAlpha(0.05f));
    }

    /// <summary>A soft round light: faint discs of falling size, so it brightens toward the centre.</summary>
    static void Glow(GameObject parent, string name, Vector2 at, float size, Color color)
    {
        const int Discs = 7;
        color = color.WithAlpha(color.a / 2.5f);
        for (var i = 0; i < Discs; i++)
        {
            var s = size * (1f - i * 0.6f / (Discs - 1));
            var rt = Ui.Anchored(parent, i == 0 ? name : name + " " + i, Centre, at, new Vector2(s, s));
            Ui.Image(rt, color, radius: s * 0.5f, raycast: false);
        }
    }

    /// <summary>A row of the form, centred across it; the column places it vertically.</summary>
    static RectTransform Row(GameObject form, string name, float height, float width = RowWidth) =>
        Ui.Rect(form, name, Top, Top, Vector2.Zero, new Vector2(width, height), Top);

    /// <summary>A labelled text field: the caption above, the field below it, and room for a hint under it when a character is refused.</summary>
    static InputField Field(GameObject form, FormColumn column, string name, string captionKey, string placeholderKey, InputField.ContentType type)
    {
        var row = Row(form, name + " row", 84f);
        Ui.Label(Ui.Rect(row.gameObject, "Caption", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(4f, 0f), new Vector2(-4f, 24f), new Vector2(0.5f, 1f)),
            captionKey, 19f, Muted, TextAnchor.MiddleLeft, true, localized: true);

        var box = Ui.Rect(row.gameObject, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -30f), new Vector2(0f, 54f), new Vector2(0.5f, 1f));
        var fill = Ui.Image(box, FieldFill, radius: 12f);
        fill.outlineColor = new Color(0f, 0f, 0f, 0.25f);
        fill.outlineWidth = 2f;
        var inner = Ui.Fill(box.gameObject, "Text", 0f);
        inner.sizeDelta = new Vector2(-36f, 0f);
        var text = Ui.Label(inner, "", 24f, Ui.Ink, TextAnchor.MiddleLeft);
        var hintRect = Ui.Fill(box.gameObject, "Placeholder", 0f);
        hintRect.sizeDelta = new Vector2(-36f, 0f);
        var placeholder = Ui.Label(hintRect, placeholderKey, 22f, new Color(0.11f, 0.14f, 0.19f, 0.42f), TextAnchor.MiddleLeft, false, localized: true);
        var field = box.gameObject.Add(new InputField
        {
            textComponent = text,
            placeholder = placeholder,
            contentType = type,
            targetGraphic = fill,
            characterLimit = type == InputField.ContentType.EmailAddress ? 254 : 128,
            highlightedColor = new Color(1f, 0.97f, 0.86f),
        });
        var hintLine = Ui.Rect(row.gameObject, "Hint", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(4f, -88f), new Vector2(-4f, 20f), new Vector2(0.5f, 1f));
        var hint = Ui.Label(hintLine, "", 17f, Color.FromHex("#ff9e94"), TextAnchor.MiddleLeft, bold: true);
        row.gameObject.Add(new FieldHint { field = field, hint = hint, row = row, column = column });
        return field;
    }

    /// <summary>
    /// The toast: hidden until a message comes, drawn over the form's title as it glides up to the
    /// top edge, so it never covers a field or the pointer's way.
    /// </summary>
    static TipCom Toast(GameObject canvas)
    {
        // Tall enough for two lines (a screenshot's place); it ends 8 units below the top edge.
        var area = Ui.Rect(canvas, "Toast area", Top, Top, new Vector2(0f, -150f), new Vector2(760f, 0f), Centre);
        var rt = Ui.Anchored(area.gameObject, "Toast", Centre, Vector2.Zero, new Vector2(760f, 84f));
        var back = Ui.Image(rt, new Color(0.04f, 0.05f, 0.08f), radius: 20f, raycast: false);
        back.outlineColor = Ui.Accent.WithAlpha(0.55f);
        back.outlineWidth = 2f;
        var text = Ui.Label(rt.gameObject, "Message", "", 24f, Color.white, bold: true);
        rt.gameObject.SetActive(false);
        return rt.gameObject.Add(new TipCom { text1 = text, minWidth = 320f, maxWidth = 900f });
    }

    /// <summary>The consent strip: the terms and privacy links and the accept button.</summary>
    static void ConsentStrip(GameObject canvas)
    {
        var strip = Ui.Anchored(canvas, "Consent", Bottom, new Vector2(0f, 12f), new Vector2(860f, 54f));
        var back = Ui.Image(strip, new Color(0.09f, 0.11f, 0.16f, 0.92f), radius: 16f);
        back.outlineColor = new Color(1f, 1f, 1f, 0.08f);
        back.outlineWidth = 2f;
        var consent = strip.gameObject.Add(new gdpr { gdprWindow = strip.gameObject });
        Ui.Label(Ui.Rect(strip.gameObject, "Notice", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(24f, 0f), new Vector2(360f, 0f), new Vector2(0f, 0.5f)),
            "consent.notice", 19f, Muted, TextAnchor.MiddleLeft, false, localized: true);
        var right = new Vector2(1f, 0.5f);
        // Left to right, which is also their tab order.
        Ui.TextButton(strip.gameObject, "Terms", right, new Vector2(-318f, 0f), new Vector2(120f, 38f), "consent.terms", Ui.Panel, consent.Terms, 19f);
        Ui.TextButton(strip.gameObject, "Privacy", right, new Vector2(-116f, 0f), new Vector2(190f, 38f), "consent.privacy", Ui.Panel, consent.Policy, 19f);
        Ui.TextButton(strip.gameObject, "Accept", right, new Vector2(-12f, 0f), new Vector2(92f, 38f), "consent.accept", Ui.Good, consent.Accept, 19f);
    }
}
