namespace Tovu.Game.Online;

/// <summary>Where analytics events go. The parameters are only valid during the call: copy what you keep.</summary>
public interface IAnalyticsSink
{
    void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
