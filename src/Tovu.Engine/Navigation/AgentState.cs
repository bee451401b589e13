using Tovu.Engine.Core;

namespace Tovu.Engine.Navigation;

/// <summary>
/// Everything a <see cref="NavMeshAgent"/> keeps: its settings and where it is on its way. While the
/// agent is switched on the record lives in its navigation system's array, in the order the agents
/// are stepped, so a step over a large crowd reads the records one after another and the agents'
/// transforms, and never the agent objects, which lie far apart in memory; the agent's own copy
/// holds it while the agent is off.
/// </summary>
struct AgentState : ISlotRecord
{
    // Set by the navigation as it takes the record into its array.
    public NavMeshAgent agent;
    public Transform transform;

    // Settings.
    public float speed;
    public float angularSpeed;
    public float acceleration;
    public float stoppingDistance;
    public float radius;
    public bool updateRotation;
    public bool separation;

    // The destination as asked for and as resolved on a surface.
    public bool hasRequest;
    public bool requestOnArea;
    public Vector3 requested;
    public int stamp;
    public NavMeshSurface? surface;
    public Vector3 destination;
    public int goalCell;

    // The way there.
    public bool isStopped;
    public bool replan;
    public bool straight;
    public bool unreachable;
    public int cell;
    public int aimCell;
    public FlowField? field;
    public int fieldGeneration;

    // Motion.
    public Vector2 heading;
    public float currentSpeed;
    public Vector3 velocity;
    public float remaining;

    // The yaw this agent set last, which stands while nobody else turned the object.
    public bool turned;
    public float yaw;
    public Quaternion turnedTo;

    public readonly void MovedTo(int slot) => agent.registryIndex = slot;

    public static AgentState Initial => new()
    {
        speed = 3.5f, angularSpeed = 360f, acceleration = 8f, radius = 0.5f, updateRotation = true,
        stamp = -1, goalCell = -1, cell = -1, replan = true, aimCell = -1,
    };

    public void Halt()
    {
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }
}
