namespace Tovu.Engine.Animation;

/// <summary>
/// Which of an animator's parameters drive the procedural pose of <see cref="PoseSampler"/>: the
/// game names them, the engine only reads them. A figure walks while any bool whose name starts
/// with <see cref="walkPrefix"/> is on, and swings its attack after any of
/// <see cref="attackTriggers"/> fires. One instance is shared by every animator of a kind (and by
/// their copies), so it never changes after it is made.
/// </summary>
public sealed class PoseClips
{
    /// <summary>Names nothing: the figure only breathes.</summary>
    public static readonly PoseClips None = new(null);

    readonly int[] _attackIds;

    /// <param name="walkPrefix">Prefix of the bools that walk the figure ("walk" matches "walk0", "walk1"); null: it never walks.</param>
    /// <param name="attackTriggers">Triggers that start an attack swing.</param>
    public PoseClips(string? walkPrefix, params string[] attackTriggers)
    {
        ArgumentNullException.ThrowIfNull(attackTriggers);
        if (walkPrefix is { Length: 0 }) throw new ArgumentException("An empty prefix would walk on every bool.", nameof(walkPrefix));
        this.walkPrefix = walkPrefix;
        this.attackTriggers = Array.AsReadOnly(attackTriggers.ToArray());
        _attackIds = Array.ConvertAll(attackTriggers, Animator.StringToHash);
    }

    public string? walkPrefix { get; }

    public IReadOnlyList<string> attackTriggers { get; }

    /// <summary>Seconds of the animator's clock since the latest of the attack triggers fired; infinity if none did.</summary>
    internal float TimeSinceAttack(Animator animator)
    {
        var since = float.PositiveInfinity;
        foreach (var id in _attackIds) since = MathF.Min(since, animator.TimeSinceTrigger(id));
        return since;
    }

    internal bool IsWalking(Animator animator) => walkPrefix != null && animator.IsAnyBoolOn(walkPrefix);
}
