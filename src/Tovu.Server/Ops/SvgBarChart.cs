/*
 * Collects labels and series through chained calls, then WriteTo draws them as one figure. Labels
 * and values are matched by index, and the number of labels decides how many slots the plot is
 * divided into. WriteTo first finds the highest bar, takes the top of the scale from NiceCeiling,
 * then writes grid, bars, base line and legend. It changes nothing in the chart, so labels and
 * series must be added before it is called.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Tovu.Server.Ops;

/// <summary>
/// A bar chart drawn as inline SVG on the server, so the page needs no script and no other host.
/// Series are drawn side by side or stacked; every bar carries its series, label and value as
/// data attributes and a tooltip.
/// </summary>
public sealed class SvgBarChart(string id, string title)
{
    public const int Width = 920;
    public const int Height = 240;

    /// <summary>
    /// Margins around the plot, which leave it 852 by 184 units: the left one holds the scale's
    /// numbers, the bottom one the labels and the legend.
    /// </summary>
    const int Left = 56;
    const int Right = 12;
    const int Top = 12;
    const int Bottom = 44;

    static readonly string[] Palette = ["#2f6fb0", "#d9822b", "#3a9d5d", "#c23b4a", "#7b5ea7", "#8c6d46", "#c45fa0", "#5f7c8a", "#b8a824", "#2aa6a6"];

    readonly List<string> labels = [];
    readonly List<(string Name, string Colour, IReadOnlyList<long> Values)> series = [];

    public bool Stacked { get; init; }

    /// <summary>Shows every n-th label under the axis, so that long series stay readable.</summary>
    public int LabelEvery { get; init; } = 1;

    public SvgBarChart Labels(IEnumerable<string> names)
    {
        labels.AddRange(names);
        return this;
    }

    /// <summary>
    /// Keeps the list itself, not a copy, so it must not change before WriteTo. A missing colour is
    /// picked by the series' position, counting those that brought their own. The colour is written
    /// unencoded: pass only fixed values.
    /// </summary>
    public SvgBarChart Series(string name, IReadOnlyList<long> values, string? colour = null)
    {
        series.Add((name, colour ?? Palette[series.Count % Palette.Length], values));
        return this;
    }

    public void WriteTo(StringBuilder html)
    {
        var e = HtmlEncoder.Default;
        // Starts at 1 so that an empty or all-zero chart still has a scale, 0 to 4, and no bar
        // height is divided by zero.
        long max = 1;
        for (var i = 0; i < labels.Count; i++)
        {
            long sum = 0;
            foreach (var s in series)
            {
                var v = i < s.Values.Count ? s.Values[i] : 0;
                // A stacked slot is as high as the sum of its values, a side-by-side slot as high
                // as its largest one.
                sum = Stacked ? sum + v : Math.Max(sum, v);
            }
            max = Math.Max(max, sum);
        }
        var top = NiceCeiling(max);
        double plotWidth = Width - Left - Right;
        double plotHeight = Height - Top - Bottom;
        var slot = labels.Count == 0 ? plotWidth : plotWidth / labels.Count;
        var groups = Stacked ? 1 : Math.Max(1, series.Count);
        // Labels never overlap: at about 6.5 px a character, every n-th is shown that leaves room.
        var longest = labels.Count == 0 ? 1 : labels.Max(l => Shorten(l).Length);
        // For 169 hourly labels of 11 characters a slot is about 5 units wide, so (71.5 + 10) /
        // 5.04 rounds up to 17, which overrides a smaller LabelEvery.
        var labelEvery = Math.Max(LabelEvery, (int)Math.Ceiling((longest * 6.5 + 10) / slot));
        var barWidth = Math.Max(1, slot * 0.8 / groups);

        html.Append(CultureInfo.InvariantCulture, $"<figure class=\"chart\" id=\"{e.Encode(id)}\"><figcaption>{e.Encode(title)}</figcaption>");
        html.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width} {Height}\" width=\"{Width}\" height=\"{Height}\" role=\"img\" aria-label=\"{e.Encode(title)}\">");
        for (var g = 0; g <= 4; g++)
        {
            var y = Top + plotHeight - plotHeight * g / 4;
            var value = top * g / 4;
            html.Append(CultureInfo.InvariantCulture, $"<line class=\"grid\" x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\"/>");
            html.Append(CultureInfo.InvariantCulture, $"<text class=\"axis\" x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\">{value}</text>");
        }
        // Also true when there are no series at all. The grid stays, so the figure keeps its size.
        if (series.All(s => s.Values.All(v => v == 0)))
            html.Append(CultureInfo.InvariantCulture, $"<text class=\"empty\" x=\"{Width / 2}\" y=\"{Height / 2}\" text-anchor=\"middle\">nothing in this period</text>");
        for (var i = 0; i < labels.Count; i++)
        {
            var x0 = Left + slot * i + slot * 0.1;
            double stackBase = 0;
            for (var s = 0; s < series.Count; s++)
            {
                // A series shorter than the labels counts as zero from there on. Zeros draw no
                // bar, so whoever reads the data attributes must take a missing bar as 0.
                var v = i < series[s].Values.Count ? series[s].Values[i] : 0;
                if (v == 0)
                    continue;
                var h = plotHeight * v / top;
                var x = Stacked ? x0 : x0 + barWidth * s;
                // SVG's y grows downwards, so a bar starts its own height above the base line, or
                // above the bars already stacked in this slot.
                var y = Top + plotHeight - stackBase - h;
                if (Stacked)
                    stackBase += h;
                html.Append(CultureInfo.InvariantCulture,
                    $"<rect class=\"bar\" x=\"{x:0.##}\" y=\"{y:0.##}\" width=\"{(Stacked ? slot * 0.8 : barWidth):0.##}\" height=\"{h:0.##}\" fill=\"{series[s].Colour}\" data-series=\"{e.Encode(series[s].Name)}\" data-label=\"{e.Encode(labels[i])}\" data-value=\"{v}\"><title>{e.Encode(labels[i])} · {e.Encode(series[s].Name)}: {v}</title></rect>");
            }
            if (i % labelEvery == 0)
                html.Append(CultureInfo.InvariantCulture, $"<text class=\"axis\" x=\"{Left + slot * (i + 0.5):0.#}\" y=\"{Height - Bottom + 16}\" text-anchor=\"middle\">{e.Encode(Shorten(labels[i]))}</text>");
        }
        html.Append(CultureInfo.InvariantCulture, $"<line class=\"base\" x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{Top + plotHeight}\" y2=\"{Top + plotHeight}\"/>");
        double legendX = Left;
        foreach (var s in series)
        {
            html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{legendX:0.#}\" y=\"{Height - 16}\" width=\"10\" height=\"10\" fill=\"{s.Colour}\"/>");
            html.Append(CultureInfo.InvariantCulture, $"<text class=\"legend\" x=\"{legendX + 14:0.#}\" y=\"{Height - 7}\">{e.Encode(Shorten(s.Name))}</text>");
            // Estimates the text's width at 7 units a character, capped at the 18 that Shorten
            // leaves: "players started" moves the next entry by 24 + 105 = 129.
            legendX += 24 + 7 * Math.Min(s.Name.Length, 18);
        }
        html.Append("</svg></figure>");
    }

    /// <summary>
    /// Cuts to 17 characters and an ellipsis, 18 in all; tooltips and data attributes keep the full
    /// text.
    /// </summary>
    static string Shorten(string text) => text.Length <= 18 ? text : text[..17] + "…";

    /// <summary>Four grid steps of 1, 2, 2.5 or 5 × 10^n that reach the value, so the grid lines fall on round numbers.</summary>
    static long NiceCeiling(long value)
    {
        // The size of one of four steps, rounded up: 5 needs 2 and gives 8, 9 needs 3 and gives
        // 20, 100 needs 25 and gives 100. Returning four whole steps keeps each grid number whole.
        var need = (value + 3) / 4;
        if (need <= 2)
            return 4 * need;
        for (long scale = 1; ; scale *= 10)
        {
            // At scale 1 only 5 is left to try: 1 and 2 were returned above, and 2.5 is not whole.
            long[] steps = scale == 1 ? [5] : [scale, 2 * scale, 5 * scale / 2, 5 * scale];
            foreach (var step in steps)
                if (step >= need)
                    return 4 * step;
        }
    }
}
