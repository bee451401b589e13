using Tovu.Engine.Rendering;

namespace Tovu.Engine.UI;

/// <summary>
/// A label. With <see cref="richText"/>, colour tags split the text into <see cref="runs"/>
/// (see <see cref="RichText"/>); the runs are parsed again only when the text, the colour or the
/// rich-text switch changes. A null text reads as empty. Text does not catch the pointer unless
/// asked, so a label on a button leaves the clicks to the button. A label whose text changes
/// often (a counter) can be given characters instead (<see cref="SetChars"/>): they are copied into
/// the label's own buffer and drawn from there, so a change makes no string.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    readonly List<TextRun> _runs = new();
    string? _parsedText;
    Color _parsedColor;
    bool _parsedRich;
    char[] _chars = Array.Empty<char>();
    /// <summary>How many of <see cref="_chars"/> the label shows; -1 while it shows <see cref="_text"/>.</summary>
    int _charCount = -1;

    public Text() => raycastTarget = false;

    /// <summary>The shown text. Set after <see cref="SetChars"/>, it makes its string once, on the first read.</summary>
    public string text
    {
        get
        {
            if (_charCount >= 0)
            {
                _text = new string(_chars, 0, _charCount);
                _charCount = -1;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _charCount = -1;
        }
    }

    /// <summary>
    /// Shows these characters as plain text (no colour tags). They are copied into a buffer the
    /// label keeps, which grows only for a longer text, and the renderer draws them from there.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(PlainChars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
    }

    /// <summary>Whether the label shows characters given by <see cref="SetChars"/> that no read of <see cref="text"/> has made a string of yet.</summary>
    public bool ShowsChars => _charCount >= 0;

    /// <summary>The characters while <see cref="ShowsChars"/>, otherwise the text.</summary>
    public ReadOnlySpan<char> PlainChars => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 14f;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    public bool bold;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    /// <summary>The text split into coloured runs, tags removed (no runs for empty text). After <see cref="SetChars"/> this makes the text's string: renderers draw <see cref="PlainChars"/> while <see cref="ShowsChars"/>.</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            var current = text;
            if (!ReferenceEquals(_parsedText, current) || _parsedColor != color || _parsedRich != richText)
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
