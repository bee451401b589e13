/*
 * Checks how a Polyline maps points in the 0 to 1 range onto its element's screen rectangle,
 * before and after the window is resized. Points are added first, and a frame runs before the
 * rectangle is read.
 */
using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

[Collection("app")]
public class PolylineTests
{
    [Fact]
    public void Points_follow_the_elements_rectangle_from_its_bottom_left_corner_and_stay_inside_it()
    {
        Polyline line = null!;
        using var host = TestGame.Run(_ =>
        {
            var canvas = UiScene.Canvas();
            line = UiScene.Element(canvas, "Chart", new Vector2(400f, 200f), new Vector2(100f, 50f)).gameObject.Add(new Polyline());
        });
        line.AddPoint(new Vector2(0f, 0f));
        line.AddPoint(new Vector2(0.5f, 1f));
        line.AddPoint(new Vector2(2f, -1f)); // outside: clamped to the corner
        line.AddPoint(new Vector2(float.NaN, 0.25f));
        host.Frame();

        var r = line.rectTransform.GetScreenRect();
        // Point y grows upwards while screen y grows downwards, so (0, 0) lands on yMax and a y of
        // 1 on r.y.
        Assert.Equal(new Vector2(r.x, r.yMax), line.GetScreenPoint(0));
        Assert.Equal(new Vector2(r.x + r.width * 0.5f, r.y), line.GetScreenPoint(1));
        Assert.Equal(new Vector2(r.xMax, r.yMax), line.GetScreenPoint(2));
        // NaN is stored as 0, and the valid y beside it is kept.
        Assert.Equal(new Vector2(0f, 0.25f), line.GetPoint(3));
        Assert.False(line.raycastTarget);

        // A larger window moves and stretches the line with its element.
        host.Platform.ScreenWidth = 2560;
        // Both sides are twice the 1280×720 start, so the canvas scales by 2.
        host.Platform.ScreenHeight = 1440;
        host.Frame();
        var big = line.rectTransform.GetScreenRect();
        Assert.Equal(2f * r.width, big.width, 2);
        Assert.Equal(new Vector2(big.x + big.width * 0.5f, big.y), line.GetScreenPoint(1));

        line.ClearPoints();
        Assert.Equal(0, line.pointCount);
    }
}
