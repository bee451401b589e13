using System.Globalization;

namespace Tovu.Game.Battle;

/// <summary>
/// Decimal texts for numbers shown often (damage, health), made once per value and kept, so a hit
/// allocates nothing after the first of its amount. Amounts from 10 000 on are shortened for the
/// eye ("12.5K", "340K", "1.2M", "50M"), which keeps their count of distinct texts small.
/// </summary>
public static class NumberText
{
    const int ExactLimit = 10000;
    static readonly string?[] _exact = new string?[ExactLimit];
    static readonly Dictionary<int, string> _short = new();

    /// <summary>The full decimal text; cached below 10 000.</summary>
    public static string Exact(int value)
    {
        if (value is < 0 or >= ExactLimit) return value.ToString(CultureInfo.InvariantCulture);
        return _exact[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Exact below 10 000, then three significant digits with K, M or B.</summary>
    public static string Short(int value)
    {
        if (value < ExactLimit) return Exact(value);
        var (unit, suffix) = value >= 1_000_000_000 ? (1_000_000_000, "B") : value >= 1_000_000 ? (1_000_000, "M") : (1000, "K");
        // Three significant digits: 12.5K, 125K; the cache key is the shown digits and the unit.
        var whole = value / unit;
        var tenths = whole < 100 ? (int)((long)value * 10 / unit) : whole * 10;
        var key = tenths * 4 + (unit == 1000 ? 0 : unit == 1_000_000 ? 1 : 2);
        if (_short.TryGetValue(key, out var text)) return text;
        text = (tenths % 10 == 0 ? (tenths / 10).ToString(CultureInfo.InvariantCulture)
            : (tenths / 10).ToString(CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture)) + suffix;
        _short[key] = text;
        return text;
    }
}
