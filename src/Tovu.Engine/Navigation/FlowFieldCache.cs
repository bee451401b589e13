namespace Tovu.Engine.Navigation;

/// <summary>
/// The few most recently used flow fields of one surface, by goal cell. Agents that share a goal
/// cell share one field however many they are; the least recently used field is rebuilt in place
/// for a new goal, so changing goals costs a build but no allocation once the cache is full.
/// </summary>
sealed class FlowFieldCache
{
    public const int Capacity = 8;

    readonly FlowField[] _fields = new FlowField[Capacity];
    readonly CellHeap _heap = new();
    int _used;
    long _tick;

    /// <summary>Fields built since the cache was made; tests read it to prove fields are shared.</summary>
    public int builds { get; private set; }

    public FlowField Get(NavGrid grid, int goalCell)
    {
        _tick++;
        for (var i = 0; i < _used; i++)
        {
            var f = _fields[i];
            if (f.goal != goalCell) continue;
            f.lastUsed = _tick;
            return f;
        }

        FlowField target;
        if (_used < Capacity) target = _fields[_used++] = new FlowField();
        else
        {
            target = _fields[0];
            for (var i = 1; i < Capacity; i++)
                if (_fields[i].goal < 0 || (target.goal >= 0 && _fields[i].lastUsed < target.lastUsed)) target = _fields[i];
        }
        target.Build(grid, goalCell, _heap);
        target.lastUsed = _tick;
        builds++;
        return target;
    }

    /// <summary>Forgets every field (the walkable cells changed).</summary>
    public void Invalidate()
    {
        for (var i = 0; i < _used; i++) _fields[i].Drop();
    }
}
