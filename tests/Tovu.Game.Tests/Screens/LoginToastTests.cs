/*
 * Steps the login screen's toast in fixed frames and compares its scale, position, text and
 * visibility with the times of its animation. Open starts the login screen and hands over its
 * TipCom; each test then calls Init and advances the host. One toast lasts 1.5 s, and another Init
 * during that time starts it afresh.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;
using Tovu.Game.Screens;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Screens;

/// <summary>The login screen's toast: its glide, growth and hide on unscaled time.</summary>
[Collection("app")]
public class LoginToastTests
{
    /// <summary>
    /// The caller must dispose the returned host; the toast belongs to its login scene.
    /// </summary>
    static (HeadlessHost host, TipCom tip) Open()
    {
        var host = OnlineHost.Start(new ScriptedServer());
        return (host, host.Login().tipCom!);
    }

    [Fact]
    public void It_grows_in_0_45_s_glides_up_100_with_an_out_quint_and_hides_at_1_5_s_even_while_paused()
    {
        var (host, tip) = Open();
        using var _h = host;
        // With the time scale at 0, game time stands still, so any movement below must come from
        // unscaled time.
        Time.timeScale = 0f;
        // At 0.05 s a frame, the 1.5 s toast takes 30 frames.
        host.FrameSeconds = 0.05f;
        tip.Init("안녕하세요");
        Assert.True(tip.gameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), tip.transform.localScale);
        Assert.Equal(Vector3.Zero, tip.transform.localPosition);
        Assert.Equal("안녕하세요", tip.text1!.text);

        host.Frames(6); // 0.3 s of 1.5: out-quint puts it at 1 - 0.8^5 of the way
        // 0.8^5 is 0.328, so the toast should be about 67.2 up; the tolerance of 2 allows for
        // frame rounding.
        Assert.Equal(100f * (1f - MathF.Pow(0.8f, 5f)), tip.transform.localPosition.Y, 2f);
        host.Frames(3); // 0.45 s
        Assert.Equal(1f, tip.transform.localScale.X, 3);
        host.Frames(20); // 1.45 s
        Assert.True(tip.gameObject.ActiveSelf);
        // Two more frames make 31 in all, or 1.55 s, just past the end.
        host.Frames(2);
        Assert.False(tip.gameObject.ActiveSelf);
        Assert.Equal(100f, tip.transform.localPosition.Y, 3);
    }

    [Fact]
    public void A_second_toast_half_a_second_later_restarts_from_the_centre_and_hides_1_5_s_after_itself()
    {
        var (host, tip) = Open();
        using var _h = host;
        host.FrameSeconds = 0.05f;
        tip.Init("first");
        host.Frames(10);
        tip.Init("second");
        Assert.Equal(Vector3.Zero, tip.transform.localPosition);
        Assert.Equal(new Vector3(0.5f), tip.transform.localScale);
        Assert.Equal("second", tip.text1!.text);

        // The first toast would have ended 1.0 s after the second began, so still being visible at
        // 1.1 s shows its hide was cancelled. Ten more frames reach 1.6 s, past the second one's
        // end.
        host.Frames(22); // 1.1 s after the second: past the first one's end
        Assert.True(tip.gameObject.ActiveSelf);
        host.Frames(10);
        Assert.False(tip.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_text_shows_an_empty_toast_and_a_colour_stays_for_later_toasts()
    {
        var (host, tip) = Open();
        using var _h = host;
        tip.text1!.text = "old";
        // Null becomes an empty string, replacing the old text instead of leaving it on show.
        tip.Init(null);
        Assert.Equal("", tip.text1.text);
        Assert.True(tip.gameObject.ActiveSelf);

        var red = new Color(1f, 0.2f, 0.2f);
        tip.Init("빨강", red);
        // Init without a colour leaves the text's colour alone, so the red set by the previous
        // call remains.
        tip.Init("still red");
        Assert.Equal(red, tip.text1.color);
    }
}
