using System.Globalization;

namespace Tovu.Game.Records;

/// <summary>How the records show numbers and times.</summary>
public static class RecordsFormat
{
    public static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>m:ss below an hour, h:mm:ss above.</summary>
    public static string Duration(long seconds)
    {
        if (seconds < 0) seconds = 0;
        var h = seconds / 3600;
        var m = seconds / 60 % 60;
        var s = seconds % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }

    /// <summary>The date part of a run's stamp ("2027-01-02"), or the stamp as it is.</summary>
    public static string Day(string stamp) => stamp.Length >= 10 ? stamp[..10] : stamp;
}
