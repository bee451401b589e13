namespace Tovu.Server.Analytics;

/// <summary>The "Analytics" settings.</summary>
public sealed class AnalyticsOptions
{
    public const string Section = "Analytics";

    /// <summary>The most events one batch may hold; the client keeps at most 1,000 while the server is away.</summary>
    public int MaxEventsPerBatch { get; set; } = 1000;

    /// <summary>The largest "events" text accepted, in UTF-8 bytes.</summary>
    public int MaxBatchBytes { get; set; } = 512 * 1024;

    /// <summary>The most events one player may store in any minute; a batch that would pass it is refused whole, to be sent again later.</summary>
    public int MaxEventsPerPlayerPerMinute { get; set; } = 3000;

    /// <summary>How many days an event is kept after it was received; 0 keeps events for ever.</summary>
    public int RetentionDays { get; set; } = 180;
}
