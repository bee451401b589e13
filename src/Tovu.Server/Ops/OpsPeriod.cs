namespace Tovu.Server.Ops;

/// <summary>A period the page can show, and how wide each bar of its per-minute chart is.</summary>
public sealed record OpsPeriod(string Name, string Label, TimeSpan Span, int BucketMinutes)
{
    public static readonly OpsPeriod Hour = new("hour", "last hour", TimeSpan.FromHours(1), 1);
    public static readonly OpsPeriod Day = new("day", "last day", TimeSpan.FromDays(1), 15);
    public static readonly OpsPeriod Week = new("week", "last week", TimeSpan.FromDays(7), 60);

    public static IReadOnlyList<OpsPeriod> All { get; } = [Hour, Day, Week];

    /// <summary>The period named in the query ("day" when none is), or null for an unknown name.</summary>
    public static OpsPeriod? Find(string? name) =>
        string.IsNullOrEmpty(name) ? Day : All.FirstOrDefault(p => p.Name == name);
}
