namespace Tovu.Engine;

/// <summary>
/// Walks its object over the walkable area toward a destination. Each navigation step (once per
/// frame, after LateUpdate, on game time) the agent heads straight for the destination when the
/// line to it is clear, or else follows the shared flow field of the destination's cell; it
/// speeds up and brakes with <see cref="acceleration"/>, stops within <see cref="stoppingDistance"/>,
/// turns about Y toward its motion, stays at the surface height and never steps into a blocked
/// cell (it slides along walls instead). Only an enabled agent on an active object moves;
/// switching it off stops it and keeps its destination for when it is switched on again.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    const float ArriveEpsilon = 1e-3f;
    const int LookAheadCells = 4;
    /// <summary>How fast the heading follows a new direction (1/s): corners are rounded, not snapped.</summary>
    internal const float HeadingResponse = 12f;
    /// <summary>Fraction of the top speed at which a fully overlapped agent is pushed aside.</summary>
    const float SeparationRate = 0.5f;

    /// <summary>Top speed in units per second.</summary>
    public float speed = 3.5f;
    /// <summary>Turn rate about Y in degrees per second.</summary>
    public float angularSpeed = 360f;
    /// <summary>Speed change per second, used to start and to brake; 0 or less changes speed at once.</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops when its remaining distance is this short.</summary>
    public float stoppingDistance;
    /// <summary>Body radius, used by <see cref="separation"/>.</summary>
    public float radius = 0.5f;
    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool updateRotation = true;
    /// <summary>
    /// Whether a moving agent is nudged away from agents it overlaps (by <see cref="radius"/>).
    /// While any agent has it on, each step hashes the agents' positions into buckets and each
    /// such agent looks at a few dozen neighbours at most. Off by default: crowds pressing on one
    /// point push each other round and can jitter.
    /// </summary>
    public bool separation;

    bool _hasRequest;
    Vector3 _requested;
    bool _requestOnArea;
    int _stamp = -1;

    NavMeshSurface? _surface;
    Vector3 _destination;
    int _goalCell = -1;

    bool _isStopped;
    int _cell = -1;
    bool _replan = true;
    bool _straight;
    bool _unreachable;
    int _aimCell = -1;
    FlowField? _field;
    int _fieldGeneration;

    Vector2 _heading;
    float _currentSpeed;
    Vector3 _velocity;
    float _remaining;

    internal int registryIndex = -1;

    /// <summary>A stopped agent stands still and keeps its path; clearing the flag walks on.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) Halt();
        }
    }

    /// <summary>Where the agent is heading (after snapping onto the walkable area); its own position without a path.</summary>
    public Vector3 destination
    {
        get => _hasRequest ? _destination : transform.position;
        set => SetDestination(value);
    }

    /// <summary>Whether the agent has a destination it can reach on its surface.</summary>
    public bool hasPath => _hasRequest && _surface != null && _goalCell >= 0 && !_unreachable;

    /// <summary>
    /// Walking distance left to the destination: along the straight line when it is clear, else
    /// the flow field's distance. 0 without a destination, infinity when it cannot be reached.
    /// </summary>
    public float remainingDistance => !_hasRequest ? 0f : _unreachable ? float.PositiveInfinity : _remaining;

    /// <summary>World velocity of the last navigation step (0 while stopped, switched off or arrived).</summary>
    public Vector3 velocity => _velocity;

    /// <summary>
    /// Sets where to walk, on the surface under the agent (its height is ignored). Returns false
    /// when the point is off that walkable area (outside it or on an obstacle) or no area exists;
    /// the agent then heads for the nearest walkable point instead. Setting the same point again
    /// costs nothing, and a new point in the same cell reuses the path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var nav = Hosting.App.Current?.Navigation;
        if (_hasRequest && target == _requested && nav != null && _stamp == nav.surfacesVersion) return _requestOnArea;
        _hasRequest = true;
        _requested = target;
        Resolve(nav, surfacesChanged: nav == null || _stamp != nav.surfacesVersion);
        return _requestOnArea;
    }

    /// <summary>Forgets the destination; the agent stands still.</summary>
    public void ResetPath()
    {
        _hasRequest = false;
        _goalCell = -1;
        _field = null;
        _straight = false;
        _unreachable = false;
        _remaining = 0f;
        Halt();
    }

    /// <summary>
    /// Moves the agent at once to the point (snapped onto the walkable area, at the surface height),
    /// at rest, keeping its destination. Returns false when the point was off the walkable area.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var nav = Hosting.App.Current?.Navigation;
        var surface = nav?.SurfaceFor(position);
        var onArea = false;
        if (surface != null)
        {
            var p = new Vector2(position.X, position.Z);
            onArea = surface.grid.IsWalkable(p);
            if (!onArea) surface.grid.TryNearest(p, out p);
            position = new Vector3(p.X, surface.height, p.Y);
        }
        transform.position = position;
        Halt();
        _heading = Vector2.Zero;
        _cell = -1;
        _replan = true;
        _straight = false;
        _stamp = -1;
        return onArea;
    }

    protected internal override void OnEnable()
    {
        _cell = -1;
        _replan = true;
        Hosting.App.RequireCurrent().Navigation.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        Halt();
        Hosting.App.Current?.Navigation.RemoveAgent(this);
    }

    protected internal override void OnCloned(Component original)
    {
        registryIndex = -1;
        _stamp = -1;
        _surface = null;
        _field = null;
        _cell = -1;
        _replan = true;
        _straight = false;
        _heading = Vector2.Zero;
        Halt();
    }

    void Halt()
    {
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
    }

    void Resolve(NavigationSystem? nav, bool surfacesChanged)
    {
        var from = transform.position;
        _surface = nav?.SurfaceFor(from);
        _stamp = nav?.surfacesVersion ?? -1;
        if (surfacesChanged)
        {
            _replan = true;
            _field = null;
        }
        if (_surface == null)
        {
            _destination = _requested;
            _goalCell = -1;
            _requestOnArea = false;
            _remaining = Flat(from, _requested);
            return;
        }

        var grid = _surface.grid;
        var p = new Vector2(_requested.X, _requested.Z);
        _requestOnArea = grid.IsWalkable(p);
        var goal = -1;
        if (_requestOnArea || grid.TryNearest(p, out p)) goal = grid.CellOf(p);
        _destination = new Vector3(p.X, _surface.height, p.Y);
        if (goal != _goalCell)
        {
            _goalCell = goal;
            _replan = true;
            _straight = false;
            _field = null;
        }
        _remaining = Flat(from, _destination);
    }

    internal void Step(NavigationSystem nav, float dt, AgentSeparation? crowd)
    {
        if (!_hasRequest)
        {
            Halt();
            return;
        }
        if (_stamp != nav.surfacesVersion) Resolve(nav, surfacesChanged: true);
        var surface = _surface;
        if (surface == null || _goalCell < 0)
        {
            Halt();
            return;
        }

        var grid = surface.grid;
        var t = transform;
        var start3 = t.position;
        var pos = new Vector2(start3.X, start3.Z);
        var cell = grid.CellOf(pos);
        if (cell < 0 || !grid.walkable[cell])
        {
            // Spawned or pushed off the area (or an obstacle appeared under it): back onto the nearest walkable point.
            grid.TryNearest(pos, out pos);
            cell = grid.CellOf(pos);
            _replan = true;
        }

        if (_isStopped)
        {
            Halt();
            Place(t, start3, pos, surface.height);
            return;
        }

        if (cell != _cell)
        {
            _cell = cell;
            if (!_straight) _replan = true;
        }
        if (_field != null && _field.generation != _fieldGeneration)
        {
            _field = null;
            if (!_straight) _replan = true;
        }
        if (_replan) Plan(surface, grid, pos, cell);
        if (_unreachable)
        {
            Halt();
            Place(t, start3, pos, surface.height);
            return;
        }

        var dest = new Vector2(_destination.X, _destination.Z);
        Vector2 target;
        if (_straight)
        {
            target = dest;
            _remaining = Vector2.Distance(pos, dest);
        }
        else
        {
            target = grid.CenterOf(_aimCell);
            _remaining = Vector2.Distance(pos, target)
                         + _field!.cost[_aimCell] * grid.cellSize
                         + Vector2.Distance(grid.CenterOf(_goalCell), dest);
        }
        var stopAt = MathF.Max(stoppingDistance, 0f);
        var left = _remaining - stopAt;
        if (left <= ArriveEpsilon)
        {
            Halt();
            Place(t, start3, pos, surface.height);
            return;
        }

        var toTarget = target - pos;
        var distance = toTarget.Length();
        var desired = distance > 1e-6f ? toTarget / distance : _heading;
        var topSpeed = MathF.Max(speed, 0f);
        var wanted = acceleration > 0f ? MathF.Min(topSpeed, MathF.Sqrt(2f * acceleration * left)) : topSpeed;
        _currentSpeed = acceleration > 0f ? MoveTowards(_currentSpeed, wanted, acceleration * dt) : wanted;

        if (_heading == Vector2.Zero || Vector2.Dot(_heading, desired) < 0f) _heading = desired;
        else _heading = SafeNormalize(Vector2.Lerp(_heading, desired, nav.HeadingBlend(dt)), desired);

        var stepLength = _currentSpeed * dt;
        var delta = _straight && stepLength >= left && distance > 1e-6f
            ? toTarget / distance * left // the last step lands on the stopping point
            : _heading * stepLength;
        if (separation && crowd != null)
        {
            var push = crowd.PushOn(registryIndex);
            var depth = push.Length();
            if (depth > 1f) push /= depth;
            delta += push * (SeparationRate * topSpeed * dt);
        }
        var end = MoveOver(grid, pos, delta, out var slid);
        if (slid && _straight)
        {
            // The straight line grazed a corner: take the field from here on.
            _straight = false;
            _replan = true;
        }

        var moved = end - pos;
        _remaining = _straight ? Vector2.Distance(end, dest) : MathF.Max(0f, _remaining - moved.Length());
        _velocity = new Vector3(moved.X, 0f, moved.Y) / dt;
        if (updateRotation && moved.LengthSquared() > 1e-12f) Turn(t, moved, dt);
        Place(t, start3, end, surface.height);
    }

    void Plan(NavMeshSurface surface, NavGrid grid, Vector2 pos, int cell)
    {
        _replan = false;
        _unreachable = false;
        if (cell == _goalCell)
        {
            _straight = true;
            return;
        }

        var field = _field != null && _field.generation == _fieldGeneration && _field.goal == _goalCell ? _field : null;
        // A clear line crosses a staircase of walkable cells, so the field distance of a cell with
        // a clear line is at most its Manhattan distance: a longer one proves the line is blocked.
        // The slack covers destinations on a cell border, where the staircase ends beside the goal cell.
        var mayBeClear = field == null || field.cost[cell] <= grid.Manhattan(cell, _goalCell) + 2f;
        if (mayBeClear && grid.IsClear(pos, new Vector2(_destination.X, _destination.Z)))
        {
            _straight = true;
            return;
        }

        _straight = false;
        if (field == null)
        {
            field = surface.FieldTo(_goalCell);
            _field = field;
            _fieldGeneration = field.generation;
        }
        if (!field.Reaches(cell))
        {
            _unreachable = true;
            return;
        }

        // Aim at the farthest of the next few cells on the path that can be reached in a straight line.
        var aim = field.next[cell];
        for (var k = 1; k < LookAheadCells; k++)
        {
            var after = field.next[aim];
            if (after < 0 || !grid.IsClear(pos, grid.CenterOf(after))) break;
            aim = after;
        }
        _aimCell = aim;
    }

    /// <summary>
    /// Moves by delta in pieces shorter than half a cell; a piece that would enter a blocked cell
    /// or cut a blocked corner is tried along X alone, then along Z alone, then dropped.
    /// </summary>
    static Vector2 MoveOver(NavGrid grid, Vector2 pos, Vector2 delta, out bool slid)
    {
        slid = false;
        var length = delta.Length();
        if (length < 1e-7f) return pos;
        var pieces = Math.Min(256, Math.Max(1, (int)MathF.Ceiling(length / (grid.cellSize * 0.45f))));
        var piece = delta / pieces;
        for (var i = 0; i < pieces; i++)
        {
            var next = pos + piece;
            if (grid.CanStep(pos, next))
            {
                pos = next;
                continue;
            }
            slid = true;
            var alongX = new Vector2(next.X, pos.Y);
            if (piece.X != 0f && grid.CanStep(pos, alongX))
            {
                pos = alongX;
                continue;
            }
            var alongZ = new Vector2(pos.X, next.Y);
            if (piece.Y != 0f && grid.CanStep(pos, alongZ))
            {
                pos = alongZ;
                continue;
            }
            break;
        }
        return pos;
    }

    void Turn(Transform t, Vector2 motion, float dt)
    {
        // The yaw this agent set last stands while nobody else turned the object.
        var yaw = _turned && t.rotation == _turnedTo ? _yaw : YawOf(t.forward);
        var wanted = MathF.Atan2(motion.X, motion.Y);
        var diff = wanted - yaw;
        diff -= MathF.Round(diff / (2f * MathF.PI)) * 2f * MathF.PI;
        var maxTurn = MathF.Max(angularSpeed, 0f) * MathUtil.Deg2Rad * dt;
        if (diff == 0f && _turned) return;
        yaw += Math.Clamp(diff, -maxTurn, maxTurn);
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        _yaw = yaw;
        _turnedTo = t.rotation;
        _turned = true;
    }

    static float YawOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    bool _turned;
    float _yaw;
    Quaternion _turnedTo;

    static void Place(Transform t, Vector3 was, Vector2 pos, float height)
    {
        var now = new Vector3(pos.X, height, pos.Y);
        if (now != was) t.position = now;
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.CopySign(maxDelta, target - current);

    static Vector2 SafeNormalize(Vector2 v, Vector2 fallback)
    {
        var l = v.Length();
        return l > 1e-6f ? v / l : fallback;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
