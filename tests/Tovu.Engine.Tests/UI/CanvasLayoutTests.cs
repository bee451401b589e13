/*
 * Checks the arithmetic that turns window size, anchors, pivots and transforms into canvas and
 * screen rectangles, and also which overlay slot is current. The layout tests build a small scene,
 * set the window size where it matters, and run one frame before reading results, because the
 * layout is brought up to date by the frame. Canvas units start at the centre and grow upward,
 * whereas screen pixels start at the top left and grow downward, so expected y values are flipped.
 * OverlaySlot.current is static, which is one reason to keep the class in the "app" collection.
 */
using Tovu.Engine.Core;
using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

[Collection("app")]
public class CanvasLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1280, 1440, 0.5f, 1.41421f)] // geometric mean of 1 (width) and 2 (height)
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void The_canvas_scale_follows_the_window_size(int width, int height, float match, float expected)
    {
        // Against 1280×720 the expected scale is (width / 1280)^(1 - match) × (height /
        // 720)^match. For 2560×720 at 0.5 that is √2 × 1 = 1.41421; match 0 uses the width alone
        // and match 1 the height alone.
        Canvas canvas = null!;
        using var host = TestGame.Run(_ => canvas = new GameObject("Canvas").Add(new Canvas { matchWidthOrHeight = match }));
        host.Platform.ScreenWidth = width;
        host.Platform.ScreenHeight = height;
        host.Frame();

        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The canvas covers the whole window in its own units: 1280 pixels at scale 1.41421 are
        // about 905.1 units.
        Assert.Equal(width / expected, canvas.size.X, 1);
        Assert.Equal(height / expected, canvas.size.Y, 1);
    }

    [Fact]
    public void Canvas_points_have_their_origin_at_the_centre_and_grow_upward()
    {
        Canvas canvas = null!;
        using var host = TestGame.Run(_ => canvas = UiScene.Canvas());
        host.Platform.ScreenWidth = 2560;
        host.Platform.ScreenHeight = 1440;
        host.Frame();

        Assert.Equal(new Vector2(1280f, 720f), canvas.CanvasToScreen(Vector2.Zero));
        // At scale 2, 100 units are 200 pixels: 1280 + 200 across, and 720 - 200 down because y is
        // flipped.
        Assert.Equal(new Vector2(1480f, 520f), canvas.CanvasToScreen(new Vector2(100f, 100f)));
        // The way back: (0 - 1280) / 2 = -640 and (720 - 0) / 2 = 360.
        Assert.Equal(new Vector2(-640f, 360f), canvas.ScreenToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(33f, -71f), canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(33f, -71f))));
    }

    // Window 1280×720 at scale 1, so screen pixels equal canvas units (but y flipped, origin top-left).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]       // centred
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 200f, 100f, 10f, 20f, 200f, 100f)]                // top-left corner, inset
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 40f, 1170f, 670f, 100f, 40f)]              // bottom-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1260f, 700f)]             // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 0f, 1280f, 80f)]                     // top bar
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 100f, 640f, 260f, 100f, 100f)]        // pivot bottom-left at the centre
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0.5f, 0.5f, 0f, 50f, 0f, 0f, 320f, 310f, 640f, 360f)]       // anchors span a quarter-to-three-quarters strip, raised
    public void Anchors_pivot_position_and_size_place_the_element(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        // Size is added to the span between the anchors, so -20 on a full stretch gives 1280 - 20
        // = 1260, with 10 left on each side. In the last row the anchors span 320 to 960 across
        // and 0 to 360 up from the bottom; raised by 50, the top is at 410, which is 720 - 410 =
        // 310 on screen.
        RectTransform rt = null!;
        using var host = TestGame.Run(_ =>
        {
            var canvas = UiScene.Canvas();
            rt = UiScene.Element(canvas, "E", new Vector2(sizeX, sizeY), new Vector2(posX, posY));
            rt.anchorMin = new Vector2(minX, minY);
            rt.anchorMax = new Vector2(maxX, maxY);
            rt.pivot = new Vector2(pivotX, pivotY);
        });
        host.Frame();

        var r = rt.GetScreenRect();
        // Rounding removes float noise, since the rectangles are compared for exact equality.
        Assert.Equal(new ScreenRect(x, y, width, height), Round(r));
    }

    [Fact]
    public void Children_are_laid_out_in_their_parent_and_the_window_scale_multiplies_pixels()
    {
        RectTransform panel = null!, child = null!;
        using var host = TestGame.Run(_ =>
        {
            var canvas = UiScene.Canvas();
            panel = UiScene.Element(canvas, "Panel", new Vector2(400f, 200f), new Vector2(100f, 50f));
            child = UiScene.Element(panel, "Close", new Vector2(40f, 40f), new Vector2(-10f, -10f));
            // Anchors and pivot all at the top-right corner, so the position of -10, -10 is an
            // inset from the parent's corner.
            child.anchorMin = child.anchorMax = child.pivot = Vector2.One;
        });
        host.Platform.ScreenWidth = 2560;
        host.Platform.ScreenHeight = 1440;
        host.Frame();

        // Panel centre in canvas units: (100, 50); its top-right corner (300, 150); the child sits 10 inside it.
        Assert.Equal(new CanvasRect(-200f, -100f, 400f, 200f), panel.rect);
        // The child's top-right corner is at (290, 140); taking off its size of 40 gives (250,
        // 100) as the lower-left corner.
        Assert.Equal(new CanvasRect(250f, 100f, 40f, 40f), child.GetCanvasRect());
        // At scale 2 the left edge is 250 × 2 = 500 right of the centre and the top edge 140 × 2 =
        // 280 above it.
        Assert.Equal(new ScreenRect(1280f + 500f, 720f - 280f, 80f, 80f), Round(child.GetScreenRect()));
        Assert.Equal(new Vector2(2f, 2f), child.GetPixelScale());
    }

    [Fact]
    public void The_transform_offsets_and_scales_an_element_and_its_children_around_the_pivot_after_layout()
    {
        RectTransform toast = null!, fill = null!;
        using var host = TestGame.Run(_ =>
        {
            var canvas = UiScene.Canvas();
            toast = UiScene.Element(canvas, "Toast", new Vector2(200f, 100f));
            // Stretched over its parent with no margin, so its rectangle must equal the toast's,
            // offset and scale included.
            fill = UiScene.Element(toast, "Fill", Vector2.Zero);
            fill.anchorMin = Vector2.Zero;
            fill.anchorMax = Vector2.One;
        });
        // Set on the transform, not through anchoredPosition, so it applies on top of the finished
        // layout.
        toast.transform.localPosition = new Vector3(0f, 100f, 0f);
        toast.transform.localScale = new Vector3(0.5f);
        host.Frame();

        // 100 units above the canvas centre, half size.
        Assert.Equal(new ScreenRect(590f, 235f, 100f, 50f), Round(toast.GetScreenRect()));
        Assert.Equal(toast.GetScreenRect(), fill.GetScreenRect());
        Assert.Equal(new CanvasRect(-100f, -50f, 200f, 100f), toast.rect); // the layout rect itself is unscaled
    }

    [Fact]
    public void A_window_s_overlay_slot_serves_while_it_is_shown_and_the_one_shown_before_it_serves_again_after()
    {
        OverlaySlot hud = null!, window = null!, dialog = null!;
        using var host = TestGame.Run(_ =>
        {
            var canvas = UiScene.Canvas();
            hud = UiScene.Element(canvas, "HUD slot", new Vector2(190f, 86f)).gameObject.Add(new OverlaySlot());
            window = UiScene.Element(canvas, "Window slot", new Vector2(190f, 86f)).gameObject.Add(new OverlaySlot());
            dialog = UiScene.Element(canvas, "Dialog slot", new Vector2(190f, 86f)).gameObject.Add(new OverlaySlot());
            // Hidden while the scene is built, so that only the HUD slot is showing when the
            // checks begin.
            window.gameObject.SetActive(false);
            dialog.gameObject.SetActive(false);
        });
        Assert.Same(hud, OverlaySlot.current);
        window.gameObject.SetActive(true);
        dialog.gameObject.SetActive(true);
        // Both slots were shown after the HUD; the one shown last is the one that serves.
        Assert.Same(dialog, OverlaySlot.current);
        window.gameObject.SetActive(false); // closed under the dialog: the dialog keeps the overlay
        Assert.Same(dialog, OverlaySlot.current);
        dialog.gameObject.SetActive(false);
        // The window's slot was hidden in the meantime, so it must be skipped and the HUD's slot
        // serves again.
        Assert.Same(hud, OverlaySlot.current);
        // Removed at once, not at the end of a frame, because no frame runs before the check. With
        // no slot left, current is null.
        EngineObject.DestroyImmediate(hud.gameObject);
        Assert.Null(OverlaySlot.current);
    }

    /// <summary>
    /// Three decimals are far finer than a pixel, yet coarse enough to hide float error from
    /// scaling.
    /// </summary>
    static ScreenRect Round(ScreenRect r) =>
        new(MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3));
}
