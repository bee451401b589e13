namespace Tovu.Engine.Navigation;

/// <summary>
/// Shortest walking distances (in cells) from every cell to one goal cell, and for every cell the
/// neighbour to step to next. Built by Dijkstra over 8 neighbours: straight steps cost 1, diagonal
/// ones √2, and a diagonal step is allowed only when both cells beside it are walkable.
/// </summary>
sealed class FlowField
{
    const float Diagonal = 1.41421356f;

    public float[] cost = Array.Empty<float>();
    /// <summary>The next cell on a shortest path, -1 at the goal and where the goal cannot be reached.</summary>
    public int[] next = Array.Empty<int>();
    public int goal = -1;
    /// <summary>Changes whenever the field is rebuilt or dropped, so holders can tell theirs went stale.</summary>
    public int generation;
    public long lastUsed;

    public bool Reaches(int cell) => cell >= 0 && cell < cost.Length && cost[cell] < float.PositiveInfinity;

    public void Build(NavGrid grid, int goalCell, CellHeap heap)
    {
        var n = grid.count;
        if (cost.Length != n)
        {
            cost = new float[n];
            next = new int[n];
        }
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(next, -1);
        goal = goalCell;
        generation++;
        var walkable = grid.walkable;
        if ((uint)goalCell >= (uint)n || !walkable[goalCell]) return;

        var w = grid.width;
        var d = grid.depth;
        heap.Reset(cost);
        cost[goalCell] = 0f;
        heap.Push(goalCell);
        while (heap.count > 0)
        {
            var c = heap.Pop();
            var x = c % w;
            var z = c / w;
            var baseCost = cost[c];
            var west = x > 0 && walkable[c - 1];
            var east = x < w - 1 && walkable[c + 1];
            var south = z > 0 && walkable[c - w];
            var north = z < d - 1 && walkable[c + w];
            if (west) Relax(c - 1, c, baseCost + 1f, heap);
            if (east) Relax(c + 1, c, baseCost + 1f, heap);
            if (south) Relax(c - w, c, baseCost + 1f, heap);
            if (north) Relax(c + w, c, baseCost + 1f, heap);
            if (west && south && walkable[c - w - 1]) Relax(c - w - 1, c, baseCost + Diagonal, heap);
            if (east && south && walkable[c - w + 1]) Relax(c - w + 1, c, baseCost + Diagonal, heap);
            if (west && north && walkable[c + w - 1]) Relax(c + w - 1, c, baseCost + Diagonal, heap);
            if (east && north && walkable[c + w + 1]) Relax(c + w + 1, c, baseCost + Diagonal, heap);
        }
    }

    void Relax(int cell, int from, float value, CellHeap heap)
    {
        if (value >= cost[cell]) return;
        cost[cell] = value;
        next[cell] = from;
        heap.Push(cell);
    }

    /// <summary>Marks the field unused, keeping its arrays for the next build.</summary>
    public void Drop()
    {
        goal = -1;
        generation++;
    }
}
