/*
 * Tests how SharedAtlas.Place arranges boxes in one texture, and that text and panels drawn from
 * that texture match those drawn from separate atlases. The placement tests work on numbers alone.
 * The last one opens a window, saves a frame with sharing on and another with it off, and compares
 * them pixel by pixel.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Image = Tovu.Engine.UI.Image;

namespace Tovu.Engine.Raylib.Tests.Typesetting;

/// <summary>Every font size copied into one texture with a white square for shapes: placed without overlap, drawn exactly as from the sizes' own atlases.</summary>
[Collection("window")]
public class SharedAtlasTests
{
    /// <summary>
    /// Covers a single box, mixed widths out of order, boxes as wide as the texture and many alike.
    /// A box 4096 wide cannot stand beside the white square, so it has to go below it.
    /// </summary>
    public static TheoryData<(int, int)[]> FittingSizes => new()
    {
        new[] { (512, 200) },
        new[] { (1024, 300), (512, 180), (512, 420), (300, 90), (1024, 300) },
        new[] { (4096, 100), (4000, 50), (96, 96) },
        Enumerable.Repeat((1024, 260), 40).ToArray(),
    };

    [Theory]
    [MemberData(nameof(FittingSizes))]
    public void Sizes_are_placed_inside_the_texture_apart_from_each_other_and_the_white_square((int, int)[] sizes)
    {
        var places = SharedAtlas.Place(sizes, out var height);

        Assert.NotNull(places);
        Assert.InRange(height, 1, SharedAtlas.MaxHeight);
        // The white square joins the list as a 4 by 4 box at the origin, so the checks below cover
        // it too.
        var boxes = sizes.Select((s, i) => (x: places![i].x, y: places[i].y, w: s.Item1, h: s.Item2)).Append((x: 0, y: 0, w: 4, h: 4)).ToArray();
        foreach (var b in boxes)
        {
            Assert.InRange(b.x, 0, SharedAtlas.Width - b.w);
            Assert.InRange(b.y, 0, height - b.h);
        }
        // Takes each pair once. The comparison is strict: beside the white square, which ends at
        // 4, a box may start at x = 5 but not at 4.
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // A gutter of at least one texel between any two, so filtering never reads a neighbour.
                var apart = a.x + a.w < b.x || b.x + b.w < a.x || a.y + a.h < b.y || b.y + b.h < a.y;
                Assert.True(apart, $"{a} and {b} touch");
            }
    }

    /// <summary>
    /// The first is one texel too wide. Two of 2048 cannot share a row once the gutter is counted,
    /// so they would need over 4200 in height. Of the 1024 wide ones three fit in a row, so 17 take
    /// six rows, over 5400.
    /// </summary>
    [Theory]
    [InlineData(4097, 10, 1)]
    [InlineData(2048, 2100, 2)]
    [InlineData(1024, 900, 17)]
    public void Sizes_that_do_not_fit_are_refused(int width, int height, int count) =>
        Assert.Null(SharedAtlas.Place(Enumerable.Repeat((width, height), count).ToArray(), out _));

    static GameObject Element(Transform parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject("Element");
        go.transform.SetParent(parent, false);
        go.Add(new RectTransform { anchoredPosition = centre, sizeDelta = size });
        return go;
    }

    [DisplayFact]
    public void Panels_and_labels_of_many_sizes_look_the_same_from_the_shared_texture_as_from_their_own()
    {
        using var run = new WindowRun(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.Add(new Canvas());
            // Labels go up through the sizes while badges go down, so each row mixes two sizes;
            // only the middle row uses the same one twice.
            var sizes = new[] { 11f, 14f, 18f, 23f, 30f, 41f, 56f };
            for (var i = 0; i < sizes.Length; i++)
            {
                var y = 300f - i * 90f;
                var panel = Element(canvas.transform, new Vector2(-250f, y), new Vector2(420f, 80f));
                panel.Add(new Image { color = new Color(0.2f, 0.4f, 0.8f, 0.85f), cornerRadius = 14f, outlineWidth = 2f, outlineColor = Color.white });
                var label = Element(panel.transform, Vector2.Zero, new Vector2(400f, 76f));
                label.Add(new Text { text = "레벨 12 Wave 345 보너스", fontSize = sizes[i], bold = i % 2 == 1, color = Color.white, alignment = TextAnchor.MiddleCenter });
                var badge = Element(canvas.transform, new Vector2(250f, y), new Vector2(300f, 70f));
                badge.Add(new Text { text = "Free ×3 골드 " + i, fontSize = sizes[sizes.Length - 1 - i], color = new Color(1f, 0.85f, 0.3f, 1f) });
            }
        });
        run.Frames(3);
        // Without this check both pictures could come from separate atlases and match for nothing.
        Assert.True(run.Platform.Fonts.Shared, "the sizes in use were not copied into one texture");
        using var shared = new Screenshot(run.Screenshot("atlas-shared.png"));

        // The scene stays as it is, so the source of the glyphs is what differs between the two
        // pictures. One more frame must be drawn before the change shows.
        run.Platform.Fonts.ShareAtlas = false;
        run.Frames(1);
        Assert.False(run.Platform.Fonts.Shared);
        using var own = new Screenshot(run.Screenshot("atlas-own.png"));

        var differing = 0;
        var glyphPixels = 0;
        for (var y = 0; y < own.Height; y++)
            for (var x = 0; x < own.Width; x++)
            {
                var a = own.At(x, y);
                if (a != shared.At(x, y)) differing++;
                // Red and green both above 200 picks out white and gold, whose green is about 217,
                // and leaves out the blue panel fill.
                if (a.r > 200 && a.g > 200) glyphPixels++;
            }
        Assert.True(glyphPixels > 2_000, "the labels did not show; the comparison would prove nothing");
        // No tolerance: a single pixel off by one step in one channel fails the test.
        Assert.Equal(0, differing);
    }
}
