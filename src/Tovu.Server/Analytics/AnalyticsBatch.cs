using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tovu.Server.Answers;
using Tovu.Server.Forms;
using Tovu.Server.Storage;

namespace Tovu.Server.Analytics;

/// <summary>
/// The "events" field: a JSON array of objects with a "name", an ISO 8601 "time", a flat
/// "parameters" object of string, number or boolean values, and optionally the "playerId"
/// of the batch. Any other shape refuses the whole batch.
/// </summary>
public static partial class AnalyticsBatch
{
    public const int MaxParameters = 64;

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex EventName();

    public static AnswerCode? TryRead(string eventsJson, long playerId, AnalyticsOptions limits, out IReadOnlyList<AnalyticsEvent> events)
    {
        events = [];
        switch (Utf8Text.TryEncode(eventsJson, limits.MaxBatchBytes, out var utf8))
        {
            case Utf8Check.TooLarge:
                return AnswerCode.EventsTooLarge;
            case Utf8Check.Invalid:
                return AnswerCode.EventsMalformed;
        }

        if (!JsonStrings.AreValid(utf8))
            return AnswerCode.EventsMalformed;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException)
        {
            return AnswerCode.EventsMalformed;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                return AnswerCode.EventsMalformed;
            if (document.RootElement.GetArrayLength() > limits.MaxEventsPerBatch)
                return AnswerCode.EventsTooLarge;
            var read = new List<AnalyticsEvent>(document.RootElement.GetArrayLength());
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (ReadEvent(element, playerId) is not { } analyticsEvent)
                    return AnswerCode.EventsMalformed;
                read.Add(analyticsEvent);
            }
            events = read;
            return null;
        }
    }

    static AnalyticsEvent? ReadEvent(JsonElement element, long playerId)
    {
        if (element.ValueKind != JsonValueKind.Object)
            return null;
        string? name = null;
        DateTimeOffset? time = null;
        string? parameters = null;
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case "name" when name is null && member.Value.ValueKind == JsonValueKind.String:
                    name = member.Value.GetString();
                    break;
                case "time" when time is null && member.Value.ValueKind == JsonValueKind.String:
                    time = ParseTime(member.Value.GetString()!);
                    if (time is null)
                        return null;
                    break;
                case "parameters" when parameters is null && IsFlatParameters(member.Value):
                    parameters = member.Value.GetRawText();
                    break;
                case "playerId" when member.Value.ValueKind == JsonValueKind.Number
                                     && member.Value.TryGetInt64(out var eventPlayer) && eventPlayer == playerId:
                    break;
                default:
                    return null;
            }
        }
        if (name is null || !EventName().IsMatch(name) || time is null)
            return null;
        return new AnalyticsEvent(name, time.Value, parameters ?? "{}");
    }

    // ISO 8601's extended form of a date and time: seconds and their fraction optional, then "Z",
    // an offset, or nothing (UTC). The game sends .NET's round-trip form, seven fraction digits and an offset.
    [GeneratedRegex(@"^[0-9]{4}-[0-9]{2}-[0-9]{2}T[0-9]{2}:[0-9]{2}(:[0-9]{2}(\.[0-9]{1,7})?)?(Z|[+-][0-9]{2}:[0-9]{2})?\z", RegexOptions.CultureInvariant)]
    private static partial Regex IsoTime();

    /// <summary>Only ISO 8601: the framework's own parser alone also reads forms such as "1/2/2026", whose day and month depend on who wrote them.</summary>
    static DateTimeOffset? ParseTime(string text) =>
        IsoTime().IsMatch(text)
        && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time)
            ? time
            : null;

    static bool IsFlatParameters(JsonElement parameters)
    {
        if (parameters.ValueKind != JsonValueKind.Object)
            return false;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var parameter in parameters.EnumerateObject())
        {
            if (!names.Add(parameter.Name) || names.Count > MaxParameters)
                return false;
            if (parameter.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
                return false;
        }
        return true;
    }
}
