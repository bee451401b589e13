/*
 * The constructor copies the start positions, builds the flow field and sizes every table, and
 * Reset puts the crowd back to that start. Frames calls Step, which sorts the crowd into the
 * separation grid if that is on, moves the enemies in index order, writing positions in place, and
 * ends with Contacts, which compares each overlap with the flag kept from the frame before. All
 * working state sits in instance arrays indexed by enemy, so one instance must not be stepped from
 * two threads at once.
 */
namespace Tovu.Bench.Battle;

/// <summary>
/// The battle's per-enemy work as a plain data-oriented loop over arrays, linear in the crowd:
/// every frame each enemy reads the flow field of its cell (built once toward the march target,
/// as the game shares one field per goal), steers and accelerates toward it, is pushed apart from
/// its neighbours through a uniform grid (when the game's enemies do that), stays on the walkable
/// area, turns toward its motion, and tests its range volume against the bodies of the scene and
/// its body against the scene's trigger volumes (the base, warriors' and towers' ranges), noting
/// each contact that begins or ends. Nothing is allocated per frame.
/// </summary>
public sealed class ReferenceLoop
{
    const float Cell = 0.5f, Accel = 8f, HeadingResponse = 12f, Radius = 0.45f, Range = 2.5f, RangeHeight = 1f;
    const int MaxLooks = 32;
    static readonly Vector3 BodyHalf = new(0.425f, 0.95f, 0.35f);

    readonly int _n;
    /// <summary>
    /// Ground positions: the vector's Y holds world z here, as it does in the flow, goal and area
    /// vectors.
    /// </summary>
    readonly Vector2[] _start;
    readonly float[] _x, _z, _hx, _hz, _speed, _yaw;
    readonly Vector2 _min;
    readonly int _cols, _rows;
    readonly Vector2[] _flow;
    readonly Vector2 _goal;
    readonly float _top;
    readonly bool _separation;
    readonly (Vector3 min, Vector3 max)[] _triggers, _bodies;
    /// <summary>
    /// One row per enemy, triggers first and then bodies: with 3 triggers and 4 bodies, enemy 2
    /// owns slots 14 to 20.
    /// </summary>
    readonly bool[] _inContact;
    // Separation grid: agents counting-sorted by cell each frame.
    readonly int _sepCols, _sepRows;
    readonly float _sepInverse;
    /// <summary>
    /// The enemies of cell c are _sepOrder[_sepStart[c]] up to, but not including,
    /// _sepOrder[_sepStart[c + 1]], hence the one extra entry beyond the cell count.
    /// </summary>
    readonly int[] _sepStart, _sepFill, _sepOrder, _sepCell;
    /// <summary>
    /// Running totals over all frames; Reset leaves them as they are.
    /// </summary>
    public long Enters, Exits;

    public ReferenceLoop(IReadOnlyList<Vector2> start, Vector2 areaMin, Vector2 areaMax, Vector2 goal, float speed, bool separation,
        IReadOnlyList<(Vector3 min, Vector3 max)> triggers, IReadOnlyList<(Vector3 min, Vector3 max)> bodies)
    {
        _n = start.Count;
        _start = start.ToArray();
        _x = new float[_n];
        _z = new float[_n];
        _hx = new float[_n];
        _hz = new float[_n];
        _speed = new float[_n];
        _yaw = new float[_n];
        _min = areaMin;
        // Rounded up so a partial cell at the far edge still counts: a width of 10.2 gives 21
        // columns.
        _cols = (int)MathF.Ceiling((areaMax.X - areaMin.X) / Cell);
        _rows = (int)MathF.Ceiling((areaMax.Y - areaMin.Y) / Cell);
        _goal = goal;
        _top = speed;
        _separation = separation;
        _triggers = triggers.ToArray();
        _bodies = bodies.ToArray();
        _inContact = new bool[_n * (_triggers.Length + _bodies.Length)];
        // BuildFlow reads _min, _cols, _rows and _goal, so those must be set before this call.
        _flow = BuildFlow();

        // A separation cell is 0.9 wide, exactly the distance at which a push fades to nothing, so
        // Push need only search a cell and its eight neighbours.
        _sepInverse = 1f / (2f * Radius);
        _sepCols = (int)MathF.Ceiling((areaMax.X - areaMin.X) * _sepInverse) + 1;
        _sepRows = (int)MathF.Ceiling((areaMax.Y - areaMin.Y) * _sepInverse) + 1;
        _sepStart = new int[_sepCols * _sepRows + 1];
        _sepFill = new int[_sepCols * _sepRows + 1];
        _sepOrder = new int[_n];
        _sepCell = new int[_n];
        Reset();
    }

    /// <summary>
    /// A zero heading tells Step to take the wanted direction at once instead of turning toward it.
    /// Contact flags are cleared without counting exits, so an overlap at the start counts as a new
    /// enter on the next step.
    /// </summary>
    public void Reset()
    {
        for (var i = 0; i < _n; i++)
        {
            _x[i] = _start[i].X;
            _z[i] = _start[i].Y;
            _hx[i] = _hz[i] = _speed[i] = 0f;
        }
        Array.Clear(_inContact);
    }

    /// <summary>A breadth-first distance field from the goal cell and, per cell, the way to the lowest neighbour.</summary>
    Vector2[] BuildFlow()
    {
        var cost = new int[_cols * _rows];
        Array.Fill(cost, int.MaxValue);
        var queue = new Queue<int>();
        var goalCell = CellOf(_goal.X, _goal.Y);
        cost[goalCell] = 0;
        queue.Enqueue(goalCell);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            int cx = c % _cols, cz = c / _cols;
            // Only straight steps spread the cost, so it is the sum of column and row distance: a
            // cell 3 columns and 2 rows from the goal costs 5.
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nx = cx + dx, nz = cz + dz;
                if (nx < 0 || nz < 0 || nx >= _cols || nz >= _rows) continue;
                var nc = nx + nz * _cols;
                if (cost[nc] != int.MaxValue) continue;
                cost[nc] = cost[c] + 1;
                queue.Enqueue(nc);
            }
        }
        var flow = new Vector2[cost.Length];
        for (var c = 0; c < cost.Length; c++)
        {
            int cx = c % _cols, cz = c / _cols;
            // Starting from the cell's own cost with a strict comparison leaves the goal cell at
            // zero, since no neighbour is lower. Elsewhere a diagonal can win: from cost 5 at (3,
            // 2) with the goal at (0, 0), neighbour (2, 1) costs 3 and beats the straight ones at
            // 4.
            var best = cost[c];
            var dir = Vector2.Zero;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = cx + dx, nz = cz + dz;
                    if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= _cols || nz >= _rows) continue;
                    if (cost[nx + nz * _cols] < best) { best = cost[nx + nz * _cols]; dir = Vector2.Normalize(new Vector2(dx, dz)); }
                }
            flow[c] = dir;
        }
        return flow;
    }

    /// <summary>
    /// Positions outside the grid fall into the nearest edge cell, so the result is a valid index
    /// even for a goal beyond the area.
    /// </summary>
    int CellOf(float x, float z)
    {
        var cx = Math.Clamp((int)((x - _min.X) / Cell), 0, _cols - 1);
        var cz = Math.Clamp((int)((z - _min.Y) / Cell), 0, _rows - 1);
        return cx + cz * _cols;
    }

    public void Frames(int count, float dt)
    {
        for (var f = 0; f < count; f++) Step(dt);
    }

    void Step(float dt)
    {
        if (_separation) SortForSeparation();
        // The exponential makes the turn depend on elapsed time and not on the frame count: at
        // 1/60 s it closes about 18% of the gap per frame.
        var turn = 1f - MathF.Exp(-HeadingResponse * dt);
        var maxX = _min.X + _cols * Cell - 0.01f;
        var maxZ = _min.Y + _rows * Cell - 0.01f;
        for (var i = 0; i < _n; i++)
        {
            float x = _x[i], z = _z[i];
            var cell = CellOf(x, z);
            var want = _flow[cell];
            // The flow is zero only in the goal's cell; from there the enemy heads straight for
            // the goal point. Within a millimetre it stops, and skips separation and turning for
            // this frame too.
            if (want == Vector2.Zero)
            {
                var toGoal = new Vector2(_goal.X - x, _goal.Y - z);
                var d = toGoal.Length();
                if (d < 1e-3f) { _speed[i] = 0f; continue; }
                want = toGoal / d;
            }
            var h = new Vector2(_hx[i], _hz[i]);
            h = h == Vector2.Zero ? want : Vector2.Lerp(h, want, turn);
            var hl = h.Length();
            // Blending two opposite headings can cancel to almost nothing, which cannot be
            // normalised, so the wanted direction is used instead.
            h = hl > 1e-6f ? h / hl : want;
            _hx[i] = h.X;
            _hz[i] = h.Y;
            var s = MathF.Min(_top, _speed[i] + Accel * dt);
            _speed[i] = s;
            var delta = h * (s * dt);
            // Push returns at most length 1, so separation adds no more than half the top speed.
            // It reads current positions, so enemies with a lower index have already moved this
            // frame, while the grid cells date from its start.
            if (_separation) delta += Push(i, x, z) * (0.5f * _top * dt);
            x = Math.Clamp(x + delta.X, _min.X, maxX);
            z = Math.Clamp(z + delta.Y, _min.Y, maxZ);
            _x[i] = x;
            _z[i] = z;
            // Yaw 0 faces +z because x is the first argument. The delta is taken before clamping,
            // so an enemy held at the edge still turns the way it tries to go.
            if (delta.LengthSquared() > 1e-12f) _yaw[i] = MathF.Atan2(delta.X, delta.Y);
        }
        Contacts();
    }

    void SortForSeparation()
    {
        Array.Clear(_sepStart);
        for (var i = 0; i < _n; i++)
        {
            var cx = Math.Clamp((int)((_x[i] - _min.X) * _sepInverse), 0, _sepCols - 1);
            var cz = Math.Clamp((int)((_z[i] - _min.Y) * _sepInverse), 0, _sepRows - 1);
            _sepCell[i] = cx + cz * _sepCols;
            // Counting one slot up lets the running sum below turn counts into start offsets:
            // cells holding 2, 0 and 3 enemies give starts 0, 2, 2 and the end 5.
            _sepStart[_sepCell[i] + 1]++;
        }
        for (var c = 0; c < _sepCols * _sepRows; c++) _sepStart[c + 1] += _sepStart[c];
        // Placing enemies advances the offsets, so that is done on a copy and _sepStart stays
        // intact for Push.
        Array.Copy(_sepStart, _sepFill, _sepFill.Length);
        for (var i = 0; i < _n; i++) _sepOrder[_sepFill[_sepCell[i]]++] = i;
    }

    Vector2 Push(int i, float x, float z)
    {
        var push = Vector2.Zero;
        int cx = _sepCell[i] % _sepCols, cz = _sepCell[i] / _sepCols;
        var looks = 0;
        var reach = 2f * Radius;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int nx = cx + dx, nz = cz + dz;
                if (nx < 0 || nz < 0 || nx >= _sepCols || nz >= _sepRows) continue;
                var c = nx + nz * _sepCols;
                for (var k = _sepStart[c]; k < _sepStart[c + 1]; k++)
                {
                    var j = _sepOrder[k];
                    if (j == i) continue;
                    // The limit bounds the cost in a dense crowd. It counts every other enemy
                    // examined, including those out of reach, and the 33rd ends the search with
                    // the push gathered so far.
                    if (++looks > MaxLooks) return Clamp(push);
                    var d = new Vector2(x - _x[j], z - _z[j]);
                    var d2 = d.LengthSquared();
                    if (d2 >= reach * reach) continue;
                    // Two enemies on the same spot have no direction between them, so the lower
                    // index goes toward -x and the higher toward +x, which parts them.
                    if (d2 < 1e-10f) { push.X += i < j ? -1f : 1f; continue; }
                    var dist = MathF.Sqrt(d2);
                    // The push falls linearly from 1 at no distance to 0 at 0.9: enemies 0.45
                    // apart add 0.5.
                    push += d / dist * (1f - dist / reach);
                }
            }
        return Clamp(push);
    }

    static Vector2 Clamp(Vector2 push)
    {
        var l = push.Length();
        return l > 1f ? push / l : push;
    }

    void Contacts()
    {
        var others = _triggers.Length + _bodies.Length;
        for (var i = 0; i < _n; i++)
        {
            var centre = new Vector3(_x[i], RangeHeight, _z[i]);
            // The box is centred at its own half height, so it stands on the ground from y 0 to
            // 1.9. Boxes that merely touch count as overlapping.
            var bodyMin = new Vector3(_x[i], BodyHalf.Y, _z[i]) - BodyHalf;
            var bodyMax = new Vector3(_x[i], BodyHalf.Y, _z[i]) + BodyHalf;
            var row = i * others;
            for (var t = 0; t < _triggers.Length; t++)
            {
                var (min, max) = _triggers[t];
                var now = bodyMin.X <= max.X && min.X <= bodyMax.X && bodyMin.Y <= max.Y && min.Y <= bodyMax.Y && bodyMin.Z <= max.Z && min.Z <= bodyMax.Z;
                Note(row + t, now);
            }
            for (var b = 0; b < _bodies.Length; b++)
            {
                var (min, max) = _bodies[b];
                // Clamping the centre into the box gives the box's nearest point, or the centre
                // itself when it lies inside, which makes the distance 0.
                var now = Vector3.DistanceSquared(Vector3.Clamp(centre, min, max), centre) <= Range * Range;
                Note(row + _triggers.Length + b, now);
            }
        }
    }

    /// <summary>
    /// Only a change of state is counted, so a contact held over many frames adds one enter and,
    /// once it ends, one exit.
    /// </summary>
    void Note(int slot, bool now)
    {
        if (_inContact[slot] == now) return;
        _inContact[slot] = now;
        if (now) Enters++; else Exits++;
    }
}
