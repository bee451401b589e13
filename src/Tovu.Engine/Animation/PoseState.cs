namespace Tovu.Engine.Animation;

/// <summary>
/// What a figure's pose depends on, read once from its animator and shared by all its parts.
/// </summary>
/// <param name="playing">The animator is switched on; otherwise every part is at rest.</param>
/// <param name="running">One of the animator's walking bools is on.</param>
/// <param name="timeSinceAttack">Seconds since one of the animator's attack triggers last fired (infinity if never).</param>
/// <param name="clock">The animator's clock in seconds.</param>
public readonly record struct PoseState(bool playing, bool running, float timeSinceAttack, float clock)
{
    public static PoseState Rest => new(false, false, float.PositiveInfinity, 0f);
}
