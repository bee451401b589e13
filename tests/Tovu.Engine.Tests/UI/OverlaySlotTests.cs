/*
 * Checks which slot the static OverlaySlot.current gives while two canvases, sorted 0 and 5, each
 * hold one. The first game is closed before the second starts, so the last check shows that no
 * slot outlives its game.
 */
using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

[Collection("app")]
public class OverlaySlotTests
{
    [Fact]
    public void A_window_slot_serves_while_it_is_shown_and_a_closed_app_leaves_none_behind()
    {
        OverlaySlot screen = null!, window = null!;
        using (var host = TestGame.Run(_ =>
               {
                   screen = UiScene.Element(UiScene.Canvas(), "Screen slot", new Vector2(190f, 86f)).gameObject.Add(new OverlaySlot());
                   window = UiScene.Element(UiScene.Canvas("Window", 5), "Window slot", new Vector2(190f, 86f)).gameObject.Add(new OverlaySlot());
               }))
        {
            host.Frame();
            Assert.Same(window, OverlaySlot.current);
            // Falls back to the screen's slot at once, with no frame in between.
            window.gameObject.SetActive(false);
            Assert.Same(screen, OverlaySlot.current);
        }

        // The next run's screen has no slot: the backend picks its corner, not a slot of a closed app.
        using var next = TestGame.Run(_ => UiScene.Canvas());
        next.Frame();
        Assert.Null(OverlaySlot.current);
    }
}
