using System.Globalization;
using System.Text;
using Tovu.Game.State;

namespace Tovu.Game.Online;

/// <summary>One reported event with its parameters in the order they were put, the time and the player.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters, DateTimeOffset Time, long PlayerId)
{
    /// <summary>One compact JSON object: name, parameters (strings, integers as numbers), time, player id.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(128);
        sb.Append("{\"name\":");
        JsonText.AppendString(sb, Name);
        sb.Append(",\"parameters\":{");
        for (var i = 0; i < Parameters.Count; i++)
        {
            if (i > 0) sb.Append(',');
            JsonText.AppendString(sb, Parameters[i].Key);
            sb.Append(':');
            switch (Parameters[i].Value)
            {
                case int n: sb.Append(n.ToString(CultureInfo.InvariantCulture)); break;
                case long n: sb.Append(n.ToString(CultureInfo.InvariantCulture)); break;
                default: JsonText.AppendString(sb, Convert.ToString(Parameters[i].Value, CultureInfo.InvariantCulture) ?? ""); break;
            }
        }
        sb.Append("},\"time\":");
        JsonText.AppendString(sb, Time.ToString("O", CultureInfo.InvariantCulture));
        sb.Append(",\"playerId\":").Append(PlayerId.ToString(CultureInfo.InvariantCulture)).Append('}');
        return sb.ToString();
    }
}
