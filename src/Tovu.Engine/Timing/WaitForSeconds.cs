namespace Tovu.Engine.Timing;

/// <summary>Waits in a timed routine for seconds of game time (stands still while paused).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits in a timed routine for seconds of real time (runs while paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Timing.IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Resumes the routine in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Timing.IYieldInstruction
{
    public bool KeepWaiting => condition();
}
