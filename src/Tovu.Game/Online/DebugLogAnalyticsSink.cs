using Tovu.Game.State;

namespace Tovu.Game.Online;

/// <summary>Writes every event as one JSON line to the debug log.</summary>
public sealed class DebugLogAnalyticsSink : IAnalyticsSink
{
    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var e = new AnalyticsEvent(name, parameters.ToArray(), DateTimeOffset.Now, Constant.userId);
        Tovu.Engine.Hosting.Debug.Log("analytics " + e.ToJson());
    }
}
