using Tovu.Engine.Core;

namespace Tovu.Engine.Navigation;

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

    AgentState _own = AgentState.Initial;
    NavigationSystem? _system;
    internal int registryIndex = -1;

    /// <summary>The agent's record: in its navigation system's array while it is on, its own copy otherwise.</summary>
    internal ref AgentState state => ref registryIndex >= 0 ? ref _system!.StateAt(registryIndex) : ref _own;

    /// <summary>Called by the navigation system as it takes the agent's record into its array; the record then tells the agent its slot.</summary>
    internal void Joined(NavigationSystem system) => _system = system;

    /// <summary>Called by the navigation system as it hands the agent's record back.</summary>
    internal void Left()
    {
        _system = null;
        registryIndex = -1;
    }

    internal ref AgentState ownState => ref _own;

    /// <summary>Top speed in units per second.</summary>
    public float speed { get => state.speed; set => state.speed = value; }
    /// <summary>Turn rate about Y in degrees per second.</summary>
    public float angularSpeed { get => state.angularSpeed; set => state.angularSpeed = value; }
    /// <summary>Speed change per second, used to start and to brake; 0 or less changes speed at once.</summary>
    public float acceleration { get => state.acceleration; set => state.acceleration = value; }
    /// <summary>The agent stops when its remaining distance is this short.</summary>
    public float stoppingDistance { get => state.stoppingDistance; set => state.stoppingDistance = value; }
    /// <summary>Body radius, used by <see cref="separation"/>.</summary>
    public float radius { get => state.radius; set => state.radius = value; }
    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool updateRotation { get => state.updateRotation; set => state.updateRotation = value; }
    /// <summary>
    /// Whether a moving agent is nudged away from agents it overlaps (by <see cref="radius"/>).
    /// While any agent has it on, each step hashes the agents' positions into buckets and each
    /// such agent looks at a few dozen neighbours at most. Off by default: crowds pressing on one
    /// point push each other round and can jitter.
    /// </summary>
    public bool separation { get => state.separation; set => state.separation = value; }

    /// <summary>A stopped agent stands still and keeps its path; clearing the flag walks on.</summary>
    public bool isStopped
    {
        get => state.isStopped;
        set
        {
            ref var s = ref state;
            s.isStopped = value;
            if (value) s.Halt();
        }
    }

    /// <summary>Where the agent is heading (after snapping onto the walkable area); its own position without a path.</summary>
    public Vector3 destination
    {
        get => state.hasRequest ? state.destination : transform.position;
        set => SetDestination(value);
    }

    /// <summary>Whether the agent has a destination it can reach on its surface.</summary>
    public bool hasPath
    {
        get
        {
            ref readonly var s = ref state;
            return s.hasRequest && s.surface != null && s.goalCell >= 0 && !s.unreachable;
        }
    }

    /// <summary>
    /// Walking distance left to the destination: along the straight line when it is clear, else
    /// the flow field's distance. 0 without a destination, infinity when it cannot be reached.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            ref readonly var s = ref state;
            return !s.hasRequest ? 0f : s.unreachable ? float.PositiveInfinity : s.remaining;
        }
    }

    /// <summary>World velocity of the last navigation step (0 while stopped, switched off or arrived).</summary>
    public Vector3 velocity => state.velocity;

    /// <summary>
    /// Sets where to walk, on the surface under the agent (its height is ignored). Returns false
    /// when the point is off that walkable area (outside it or on an obstacle) or no area exists;
    /// the agent then heads for the nearest walkable point instead. Setting the same point again
    /// costs nothing, and a new point in the same cell reuses the path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var nav = Hosting.App.Current?.Navigation;
        ref var s = ref state;
        if (s.hasRequest && target == s.requested && nav != null && s.stamp == nav.surfacesVersion) return s.requestOnArea;
        s.hasRequest = true;
        s.requested = target;
        Resolve(ref s, transformRef, nav, surfacesChanged: nav == null || s.stamp != nav.surfacesVersion);
        return s.requestOnArea;
    }

    /// <summary>Forgets the destination; the agent stands still.</summary>
    public void ResetPath()
    {
        ref var s = ref state;
        s.hasRequest = false;
        s.goalCell = -1;
        s.field = null;
        s.straight = false;
        s.unreachable = false;
        s.remaining = 0f;
        s.Halt();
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
        ref var s = ref state;
        s.Halt();
        s.heading = Vector2.Zero;
        s.cell = -1;
        s.replan = true;
        s.straight = false;
        s.stamp = -1;
        return onArea;
    }

    protected internal override void OnEnable()
    {
        _own.cell = -1;
        _own.replan = true;
        Hosting.App.RequireCurrent().Navigation.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        state.Halt();
        _system?.RemoveAgent(this);
    }

    protected internal override void OnCloned(Component original)
    {
        // The original's record may be in its system's array: copy the live one, without the
        // original's agent and transform, which the copy would otherwise keep alive until it is on.
        _own = ((NavMeshAgent)original).state;
        _own.agent = null!;
        _own.transform = null!;
        _system = null;
        registryIndex = -1;
        _own.stamp = -1;
        _own.surface = null;
        _own.field = null;
        _own.cell = -1;
        _own.replan = true;
        _own.straight = false;
        _own.heading = Vector2.Zero;
        _own.Halt();
    }

    static void Resolve(ref AgentState s, Transform t, NavigationSystem? nav, bool surfacesChanged)
    {
        var from = t.position;
        s.surface = nav?.SurfaceFor(from);
        s.stamp = nav?.surfacesVersion ?? -1;
        if (surfacesChanged)
        {
            s.replan = true;
            s.field = null;
        }
        if (s.surface == null)
        {
            s.destination = s.requested;
            s.goalCell = -1;
            s.requestOnArea = false;
            s.remaining = Flat(from, s.requested);
            return;
        }

        var grid = s.surface.grid;
        var p = new Vector2(s.requested.X, s.requested.Z);
        s.requestOnArea = grid.IsWalkable(p);
        var goal = -1;
        if (s.requestOnArea || grid.TryNearest(p, out p)) goal = grid.CellOf(p);
        s.destination = new Vector3(p.X, s.surface.height, p.Y);
        if (goal != s.goalCell)
        {
            s.goalCell = goal;
            s.replan = true;
            s.straight = false;
            s.field = null;
        }
        s.remaining = Flat(from, s.destination);
    }

    /// <summary>One navigation step of the agent whose record is <paramref name="s"/>, at <paramref name="index"/> in the crowd.</summary>
    internal static void Step(ref AgentState s, int index, NavigationSystem nav, float dt, AgentSeparation? crowd)
    {
        if (!s.hasRequest)
        {
            s.Halt();
            return;
        }
        var t = s.transform;
        if (s.stamp != nav.surfacesVersion) Resolve(ref s, t, nav, surfacesChanged: true);
        var surface = s.surface;
        if (surface == null || s.goalCell < 0)
        {
            s.Halt();
            return;
        }

        var grid = surface.grid;
        var start3 = t.position;
        var pos = new Vector2(start3.X, start3.Z);
        var cell = grid.CellOf(pos);
        if (cell < 0 || !grid.walkable[cell])
        {
            // Spawned or pushed off the area (or an obstacle appeared under it): back onto the nearest walkable point.
            grid.TryNearest(pos, out pos);
            cell = grid.CellOf(pos);
            s.replan = true;
        }

        if (s.isStopped)
        {
            s.Halt();
            Place(t, start3, pos, surface.height);
            return;
        }

        if (cell != s.cell)
        {
            s.cell = cell;
            if (!s.straight) s.replan = true;
        }
        if (s.field != null && s.field.generation != s.fieldGeneration)
        {
            s.field = null;
            if (!s.straight) s.replan = true;
        }
        if (s.replan) Plan(ref s, surface, grid, pos, cell);
        if (s.unreachable)
        {
            s.Halt();
            Place(t, start3, pos, surface.height);
            return;
        }

        var dest = new Vector2(s.destination.X, s.destination.Z);
        Vector2 target;
        if (s.straight)
        {
            target = dest;
            s.remaining = Vector2.Distance(pos, dest);
        }
        else
        {
            target = grid.CenterOf(s.aimCell);
            s.remaining = Vector2.Distance(pos, target)
                          + s.field!.cost[s.aimCell] * grid.cellSize
                          + Vector2.Distance(grid.CenterOf(s.goalCell), dest);
        }
        var stopAt = MathF.Max(s.stoppingDistance, 0f);
        var left = s.remaining - stopAt;
        if (left <= ArriveEpsilon)
        {
            s.Halt();
            Place(t, start3, pos, surface.height);
            return;
        }

        var toTarget = target - pos;
        var distance = toTarget.Length();
        var desired = distance > 1e-6f ? toTarget / distance : s.heading;
        var topSpeed = MathF.Max(s.speed, 0f);
        var wanted = s.acceleration > 0f ? MathF.Min(topSpeed, MathF.Sqrt(2f * s.acceleration * left)) : topSpeed;
        s.currentSpeed = s.acceleration > 0f ? MoveTowards(s.currentSpeed, wanted, s.acceleration * dt) : wanted;

        if (s.heading == Vector2.Zero || Vector2.Dot(s.heading, desired) < 0f) s.heading = desired;
        else s.heading = SafeNormalize(Vector2.Lerp(s.heading, desired, nav.HeadingBlend(dt)), desired);

        var stepLength = s.currentSpeed * dt;
        var delta = s.straight && stepLength >= left && distance > 1e-6f
            ? toTarget / distance * left // the last step lands on the stopping point
            : s.heading * stepLength;
        if (s.separation && crowd != null)
        {
            var push = crowd.PushOn(index);
            var depth = push.Length();
            if (depth > 1f) push /= depth;
            delta += push * (SeparationRate * topSpeed * dt);
        }
        var end = MoveOver(grid, pos, delta, out var slid);
        if (slid && s.straight)
        {
            // The straight line grazed a corner: take the field from here on.
            s.straight = false;
            s.replan = true;
        }

        var moved = end - pos;
        s.remaining = s.straight ? Vector2.Distance(end, dest) : MathF.Max(0f, s.remaining - moved.Length());
        s.velocity = new Vector3(moved.X, 0f, moved.Y) / dt;
        if (s.updateRotation && moved.LengthSquared() > 1e-12f) Turn(ref s, t, moved, dt);
        Place(t, start3, end, surface.height);
    }

    static void Plan(ref AgentState s, NavMeshSurface surface, NavGrid grid, Vector2 pos, int cell)
    {
        s.replan = false;
        s.unreachable = false;
        if (cell == s.goalCell)
        {
            s.straight = true;
            return;
        }

        var field = s.field != null && s.field.generation == s.fieldGeneration && s.field.goal == s.goalCell ? s.field : null;
        // A clear line crosses a staircase of walkable cells, so the field distance of a cell with
        // a clear line is at most its Manhattan distance: a longer one proves the line is blocked.
        // The slack covers destinations on a cell border, where the staircase ends beside the goal cell.
        var mayBeClear = field == null || field.cost[cell] <= grid.Manhattan(cell, s.goalCell) + 2f;
        if (mayBeClear && grid.IsClear(pos, new Vector2(s.destination.X, s.destination.Z)))
        {
            s.straight = true;
            return;
        }

        s.straight = false;
        if (field == null)
        {
            field = surface.FieldTo(s.goalCell);
            s.field = field;
            s.fieldGeneration = field.generation;
        }
        if (!field.Reaches(cell))
        {
            s.unreachable = true;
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
        s.aimCell = aim;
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

    static void Turn(ref AgentState s, Transform t, Vector2 motion, float dt)
    {
        // The yaw this agent set last stands while nobody else turned the object.
        var yaw = s.turned && t.rotation == s.turnedTo ? s.yaw : YawOf(t.forward);
        var wanted = MathF.Atan2(motion.X, motion.Y);
        var diff = wanted - yaw;
        diff -= MathF.Round(diff / (2f * MathF.PI)) * 2f * MathF.PI;
        var maxTurn = MathF.Max(s.angularSpeed, 0f) * MathUtil.Deg2Rad * dt;
        if (diff == 0f && s.turned) return;
        yaw += Math.Clamp(diff, -maxTurn, maxTurn);
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        s.yaw = yaw;
        s.turnedTo = t.rotation;
        s.turned = true;
    }

    static float YawOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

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
