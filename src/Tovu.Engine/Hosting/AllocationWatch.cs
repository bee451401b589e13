namespace Tovu.Engine.Hosting;

/// <summary>
/// For a benchmark hunting garbage in the frame: while <see cref="Report"/> is set, the frame's
/// phases, each behaviour's Update, LateUpdate and FixedUpdate and each routine's step tell it what
/// they allocated on the frame's thread (phase name, the behaviour's type or null, bytes). Unset in
/// play, where it costs one read of a static per phase and per behaviour.
/// </summary>
public static class AllocationWatch
{
    public static Action<string, Type?, long>? Report;

    /// <summary>Reports what was allocated since <paramref name="mark"/> (if anything) and moves the mark past the report.</summary>
    internal static void Note(Action<string, Type?, long>? report, string phase, Type? owner, ref long mark)
    {
        if (report == null) return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (bytes > 0) report(phase, owner, bytes);
        mark = GC.GetAllocatedBytesForCurrentThread();
    }
}
