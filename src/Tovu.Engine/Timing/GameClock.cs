namespace Tovu.Engine.Timing;

/// <summary>
/// The app's clock. The host advances it once per frame with the real elapsed time; game time is
/// that time scaled by <see cref="timeScale"/>, unscaled time runs on while the game is paused.
/// </summary>
public sealed class GameClock
{
    float _timeScale = 1f;

    /// <summary>Longest scaled step of one frame, so a stall does not teleport the battle.</summary>
    public float maximumDeltaTime = 1f / 3f;

    /// <summary>Length of one physics step.</summary>
    public float fixedDeltaTime = 0.02f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public int frameCount { get; private set; }
    internal bool inFixedStep;
    internal double fixedAccumulator;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
            _timeScale = value;
        }
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        unscaledDeltaTime = realDelta;
        deltaTime = MathF.Min(realDelta, maximumDeltaTime) * _timeScale;
        time += deltaTime;
        unscaledTime += realDelta;
        fixedAccumulator += deltaTime;
        frameCount++;
    }
}
