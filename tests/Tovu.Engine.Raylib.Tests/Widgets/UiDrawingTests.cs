/*
 * Checks UI rendering by reading back pixels from a real window. The two display tests build a
 * canvas in the WindowRun callback, step three frames so the scene is drawn, then save a
 * screenshot and compare chosen pixels within a small tolerance. The anchor test needs no window:
 * it only maps a TextAnchor to the shares of free space left of and above the text. The pixel
 * positions assume a 1280×720 window with one canvas unit per pixel.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Image = Tovu.Engine.UI.Image;

namespace Tovu.Engine.Raylib.Tests.Widgets;

[Collection("window")]
public class UiDrawingTests
{
    /// <summary>
    /// An element centred at (x, y) on the canvas lands at pixel (640 + x, 360 - y), so the button
    /// at (200, 0) is sampled at (840, 360). The object has no graphic yet; the caller adds one.
    /// </summary>
    static GameObject Element(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.Add(new RectTransform { anchoredPosition = centre, sizeDelta = size });
        return go;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    public void Anchors_place_text_by_the_free_space_on_each_side(TextAnchor anchor, float x, float y) =>
        Assert.Equal((x, y), UiGraphics.Alignment(anchor));

    [DisplayFact]
    public void Fills_tints_and_hidden_objects_show_as_the_elements_say()
    {
        using var run = new WindowRun(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.Add(new Canvas());
            var bar = Element(canvas.transform, "Bar", new Vector2(-300f, 0f), new Vector2(400f, 60f));
            // The bar covers x from 140 to 540. Filling half of it from the right paints 340 to
            // 540, so the samples at 440 and 260 sit in the middle of the full and the empty half.
            bar.Add(new Image { color = Color.white, type = Image.Type.Filled, fillOrigin = (int)Image.OriginHorizontal.Right, fillAmount = 0.5f });
            var button = Element(canvas.transform, "Button", new Vector2(200f, 0f), new Vector2(200f, 80f));
            button.Add(new Image { color = Color.white });
            // White under a red tint shows pure red, so the pixel proves that the disabled colour
            // was applied.
            button.Add(new Button { interactable = false, disabledColor = new Color(1f, 0f, 0f, 1f) });
            var hidden = Element(canvas.transform, "Hidden", new Vector2(200f, 200f), new Vector2(100f, 100f));
            hidden.Add(new Image { color = Color.green });
            hidden.SetActive(false);
            var faded = Element(canvas.transform, "Faded", new Vector2(-200f, 200f), new Vector2(100f, 100f));
            faded.Add(new Image { color = new Color(1f, 1f, 1f, 0.5f) });
        });
        run.Frames(3);

        using var shot = new Screenshot(run.Screenshot("ui.png"));

        // Window centre is (640, 360); canvas y grows upward.
        Assert.True(shot.Near(440, 360, 255, 255, 255, 2), $"filled half of the bar: {shot.At(440, 360)}");
        Assert.True(shot.Near(260, 360, 18, 20, 26, 2), $"empty half of the bar: {shot.At(260, 360)}");
        Assert.True(shot.Near(840, 360, 255, 0, 0, 2), $"disabled tint on the button: {shot.At(840, 360)}");
        Assert.True(shot.Near(840, 160, 18, 20, 26, 2), $"a hidden image is not drawn: {shot.At(840, 160)}");
        // Half white over the background (18, 20, 26) gives about 136.5, 137.5 and 140.5; the
        // tolerance of 3 absorbs the rounding.
        Assert.True(shot.Near(440, 160, 137, 138, 141, 3), $"half-transparent white over the background: {shot.At(440, 160)}");
    }

    [DisplayFact]
    public void A_polyline_is_drawn_through_its_points_with_its_thickness_and_dots()
    {
        using var run = new WindowRun(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.Add(new Canvas());
            // 400×200 units around the centre: (0, 0) is the pixel (440, 460), (1, 1) is (840, 260).
            var chart = Element(canvas.transform, "Chart", Vector2.Zero, new Vector2(400f, 200f));
            var line = chart.Add(new Polyline { color = Color.white, thickness = 8f, markerSize = 24f });
            line.AddPoint(new Vector2(0f, 0f));
            line.AddPoint(new Vector2(0.5f, 1f));
            line.AddPoint(new Vector2(1f, 1f));
        });
        run.Frames(3);

        using var shot = new Screenshot(run.Screenshot("polyline.png"));
        Assert.True(shot.Near(540, 360, 255, 255, 255, 2), $"middle of the first segment: {shot.At(540, 360)}");
        // The top segment runs along y = 260 and is 8 thick, so it covers 256 to 264. Sampling at
        // 263 fails if the line is drawn much thinner.
        Assert.True(shot.Near(740, 263, 255, 255, 255, 2), $"on the top segment: {shot.At(740, 263)}");
        Assert.True(shot.Near(446, 454, 255, 255, 255, 2), $"the dot on the first point: {shot.At(446, 454)}");
        Assert.True(shot.Near(740, 400, 18, 20, 26, 2), $"under the line, nothing: {shot.At(740, 400)}");
    }
}
