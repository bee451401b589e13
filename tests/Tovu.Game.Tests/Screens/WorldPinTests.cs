using Tovu.Engine.UI;
using Tovu.Game.Screens;

namespace Tovu.Game.Tests.Screens;

/// <summary>Where a button pinned to the field ends up beside the panels at the screen's edges.</summary>
public class WorldPinTests
{
    static readonly Vector2 Window = new(800, 600);
    const float M = WorldPin.Margin;

    // A column of bonus buttons on the right, the top bar's money in the middle, a spell row at the bottom left.
    static readonly ScreenRect RightColumn = new(714, 213, 77, 123);
    static readonly ScreenRect TopBar = new(300, 0, 200, 50);
    static readonly ScreenRect BottomRow = new(0, 520, 480, 80);

    public static TheoryData<string, ScreenRect, float, float> Cases => new()
    {
        // name, pin, expected shift x, y
        { "clear of everything: stays on its point", new ScreenRect(400, 300, 40, 40), 0, 0 },
        { "under the right column: slides left, toward the middle", new ScreenRect(727, 250, 36, 36), RightColumn.x - M - 763, 0 },
        { "under the column's lower end: the shorter way out, down", new ScreenRect(727, 306, 36, 36), 0, RightColumn.yMax + M - 306 },
        { "under the top bar's edge: slides down", new ScreenRect(380, 40, 40, 40), 0, TopBar.yMax + M - 40 },
        { "under the bottom row's corner: the shorter way out, across", new ScreenRect(470, 540, 30, 30), BottomRow.xMax + M - 470, 0 },
        { "off the left edge of the window: back inside", new ScreenRect(-60, 300, 40, 40), M + 60, 0 },
        { "off the right edge, then under the column: out of both", new ScreenRect(790, 250, 40, 40), RightColumn.x - M - 830, 0 },
        { "just closer than the margin to the column: keeps the margin", new ScreenRect(670, 250, 40, 40), RightColumn.x - M - 710, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pinned_button_slides_out_from_under_the_edge_panels_and_into_the_window(string name, ScreenRect pin, float x, float y)
    {
        var shift = WorldPin.ClearShift(pin, new[] { RightColumn, TopBar, BottomRow }, Window, M);
        Assert.True(MathF.Abs(shift.X - x) < 0.01f && MathF.Abs(shift.Y - y) < 0.01f, $"{name}: moved by {shift}, expected ({x}, {y})");
    }

    [Fact]
    public void A_button_wider_than_the_window_is_centred_rather_than_pushed_to_one_side()
    {
        var shift = WorldPin.ClearShift(new ScreenRect(100, 300, 900, 40), ReadOnlySpan<ScreenRect>.Empty, Window, M);
        Assert.Equal(Window.X / 2 - 550f, shift.X, 3);
    }

    [Fact]
    public void Between_two_panels_it_leaves_the_second_one_it_slid_into()
    {
        // Out of the right column to the left lands it under a second panel beside it; the next round moves it on.
        var beside = new ScreenRect(640, 280, 68, 40);
        var pin = new ScreenRect(727, 290, 36, 36);
        var shift = WorldPin.ClearShift(pin, new[] { RightColumn, beside }, Window, M);
        var moved = pin.Moved(shift);
        foreach (var panel in new[] { RightColumn, beside })
            Assert.False(moved.Overlaps(panel), $"{moved} still overlaps {panel}");
    }
}
