namespace Tovu.Engine.Timing;

/// <summary>The running app's clock. Inside FixedUpdate, deltaTime is the physics step.</summary>
public static class Time
{
    static Timing.GameClock C => Hosting.App.RequireCurrent().Clock;

    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float time => (float)C.time;
    public static float unscaledTime => (float)C.unscaledTime;
    public static double timeAsDouble => C.time;
    public static int frameCount => C.frameCount;
    public static float realtimeSinceStartup => (float)C.unscaledTime;

    /// <summary>The game speed: 0 pauses game time, 2 doubles it.</summary>
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}
