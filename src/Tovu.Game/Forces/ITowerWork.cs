namespace Tovu.Game.Forces;

/// <summary>
/// What a standing tower of one kind does on its beat. The slot's <see cref="Tower"/> keeps one timer
/// for all its kinds: when it has run out and the kind is <see cref="Ready"/>, the kind acts and the
/// timer starts again at <see cref="Every"/> seconds.
/// </summary>
public interface ITowerWork
{
    /// <summary>Seconds between two beats.</summary>
    float Every { get; }

    /// <summary>False holds the beat (and keeps the timer running down) until it turns true.</summary>
    bool Ready { get; }

    void Act(Tower slot);
}
