namespace Tovu.Engine.UI;

/// <summary>
/// A label. With <see cref="richText"/>, colour tags split the text into <see cref="runs"/>
/// (see <see cref="RichText"/>); the runs are parsed again only when the text, the colour or the
/// rich-text switch changes. A null text reads as empty. Text does not catch the pointer unless
/// asked, so a label on a button leaves the clicks to the button.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    readonly List<TextRun> _runs = new();
    string? _parsedText;
    Color _parsedColor;
    bool _parsedRich;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 14f;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    public bool bold;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    /// <summary>The text split into coloured runs, tags removed (no runs for empty text).</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            if (!ReferenceEquals(_parsedText, _text) || _parsedColor != color || _parsedRich != richText)
            {
                if (richText) RichText.Parse(_text, color, _runs);
                else
                {
                    _runs.Clear();
                    if (_text.Length > 0) _runs.Add(new TextRun(_text, color));
                }
                _parsedText = _text;
                _parsedColor = color;
                _parsedRich = richText;
            }
            return _runs;
        }
    }
}
