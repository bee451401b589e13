namespace Tovu.Engine.Hosting;

/// <summary>How a run of the app is set up.</summary>
public sealed record AppOptions
{
    /// <summary>Seed of the app's random source; null takes one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>
    /// Most physics steps taken in one frame (enough to keep up down to about 12 frames a second
    /// with the default step). A frame that is later than that drops the steps it could not take
    /// instead of handing them to the next frame, so a slow frame cannot snowball.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; init; } = 4;

    /// <summary>The user's own folder for files the app keeps.</summary>
    public string DataPath { get; init; } = Path.Combine(Path.GetTempPath(), "tovu");
}
