using Tovu.Engine.Navigation;

namespace Tovu.Engine.Tests.Navigation;

public class NavGridTests
{
    /// <summary>10 x 10 cells of 1 unit from the origin; cells (4, 4) and (5, 5) blocked, touching at the corner (5, 5).</summary>
    static NavGrid Grid()
    {
        var g = new NavGrid();
        g.Build(Vector2.Zero, new Vector2(10f, 10f), 1f, new List<NavRect>
        {
            new(new Vector2(4f, 4f), new Vector2(5f, 5f)),
            new(new Vector2(5f, 5f), new Vector2(6f, 6f)),
        });
        return g;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 9.5f, 0.5f, true)]   // along an open row
    [InlineData(0.5f, 4.5f, 9.5f, 4.5f, false)]  // through a blocked cell
    [InlineData(3f, 3f, 7f, 7f, false)]          // exactly through the corner the two blocks share
    [InlineData(4f, 6f, 6f, 4f, false)]          // across that corner the other way
    [InlineData(6.5f, 0f, 6f, 9f, true)]         // from a border to a border, beside the blocks
    [InlineData(3.99f, 0.5f, 3.99f, 9.5f, true)] // grazing the blocked column without entering it
    [InlineData(4f, 0.5f, 4f, 9.5f, false)]      // on the border line: counted in the blocked column
    [InlineData(-1f, 0.5f, 5f, 0.5f, false)]     // starting off the area
    public void A_line_is_clear_only_over_walkable_cells_and_never_squeezes_between_diagonal_blocks(
        float ax, float az, float bx, float bz, bool clear)
    {
        Assert.Equal(clear, Grid().IsClear(new Vector2(ax, az), new Vector2(bx, bz)));
    }

    [Theory]
    [InlineData(4.5f, 4.2f, 4.5f, 3.999f)] // out of a blocked cell through its nearest side
    [InlineData(12f, 3.5f, 9.999f, 3.5f)]  // from beyond the edge onto it
    [InlineData(2f, 2f, 2f, 2f)]           // already walkable: unchanged
    public void The_nearest_walkable_point_is_just_inside_the_closest_walkable_cell(float x, float z, float ex, float ez)
    {
        Assert.True(Grid().TryNearest(new Vector2(x, z), out var p));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ez, p.Y, 3);
    }

    [Fact]
    public void A_field_goes_round_blocks_and_never_steps_diagonally_past_a_blocked_corner()
    {
        var g = Grid();
        var f = new FlowField();
        f.Build(g, 6 * 10 + 4, new CellHeap()); // goal (4, 6), just past the shared corner from (5, 4)
        var start = 4 * 10 + 5;                 // (5, 4)
        Assert.True(f.Reaches(start));
        for (var c = start; c != f.goal; c = f.next[c])
        {
            var n = f.next[c];
            Assert.True(g.walkable[n]);
            int dx = n % 10 - c % 10, dz = n / 10 - c / 10;
            if (dx != 0 && dz != 0)
                Assert.True(g.IsWalkableCell(c % 10 + dx, c / 10) && g.IsWalkableCell(c % 10, c / 10 + dz), $"cut a corner from {c} to {n}");
        }
        // Around the pair of blocks instead of through their corner: more than the 2 straight steps.
        Assert.True(f.cost[start] > 3f);
    }
}
