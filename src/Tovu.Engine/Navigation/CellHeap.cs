namespace Tovu.Engine.Navigation;

/// <summary>
/// A binary min-heap of cell indices keyed by a cost array, with decrease-key, so a flow-field
/// build holds every cell at most once and allocates nothing once its arrays are sized.
/// </summary>
sealed class CellHeap
{
    int[] _heap = Array.Empty<int>();
    int[] _slot = Array.Empty<int>();
    float[] _keys = Array.Empty<float>();
    int _count;

    public int count => _count;

    public void Reset(float[] keys)
    {
        _keys = keys;
        if (_heap.Length < keys.Length)
        {
            _heap = new int[keys.Length];
            _slot = new int[keys.Length];
        }
        Array.Fill(_slot, -1, 0, keys.Length);
        _count = 0;
    }

    /// <summary>Adds the cell, or moves it up after its key dropped.</summary>
    public void Push(int cell)
    {
        var i = _slot[cell];
        if (i < 0)
        {
            i = _count++;
            _heap[i] = cell;
            _slot[cell] = i;
        }
        SiftUp(i);
    }

    public int Pop()
    {
        var top = _heap[0];
        _slot[top] = -1;
        _count--;
        if (_count > 0)
        {
            var last = _heap[_count];
            _heap[0] = last;
            _slot[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        var cell = _heap[i];
        var key = _keys[cell];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = _heap[parent];
            if (_keys[p] <= key) break;
            _heap[i] = p;
            _slot[p] = i;
            i = parent;
        }
        _heap[i] = cell;
        _slot[cell] = i;
    }

    void SiftDown(int i)
    {
        var cell = _heap[i];
        var key = _keys[cell];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && _keys[_heap[child + 1]] < _keys[_heap[child]]) child++;
            var c = _heap[child];
            if (_keys[c] >= key) break;
            _heap[i] = c;
            _slot[c] = i;
            i = child;
        }
        _heap[i] = cell;
        _slot[cell] = i;
    }
}
