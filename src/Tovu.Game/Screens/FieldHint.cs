using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;

namespace Tovu.Game.Screens;

/// <summary>
/// Says under a text field why a character was not taken (an e-mail address takes no Hangul, the
/// text is at its limit, no line breaks): the row grows by a line for the hint and the field's
/// outline turns red, for a few seconds after the last refusal, long enough to read while the
/// player types on.
/// </summary>
public sealed class FieldHint : Behaviour
{
    public InputField? field;
    public Text? hint;

    /// <summary>The field's row, which grows by <see cref="hintHeight"/> while the hint shows, and the column that lays the rows out.</summary>
    public RectTransform? row;
    public FormColumn? column;
    public float hintHeight = 24f;

    /// <summary>Seconds of real time the hint stays after the last refusal.</summary>
    public float seconds = 5f;

    public Color warning = Color.FromHex("#ff8a80");

    Image? _frame;
    Color _outline;
    float _baseHeight;
    double _shownAt = -1;

    public bool shown => _shownAt >= 0;

    protected override void Awake()
    {
        if (row != null) _baseHeight = row.sizeDelta.Y;
        _frame = field?.targetGraphic as Image;
        if (_frame != null) _outline = _frame.outlineColor;
        hint?.gameObject.SetActive(false);
        field?.onRefused.AddListener(Refused);
    }

    void Refused(InputField.Refusal why)
    {
        if (field == null || hint == null) return;
        hint.text = why switch
        {
            InputField.Refusal.TooLong => Texts.Format("field.tooLong", field.characterLimit),
            InputField.Refusal.NotAllowed => Texts.Get("field.emailOnlyLatin"),
            _ => Texts.Get("field.noControl"),
        };
        _shownAt = Time.unscaledTime;
        if (hint.gameObject.ActiveSelf) return;
        hint.gameObject.SetActive(true);
        if (_frame != null) _frame.outlineColor = warning;
        Resize(_baseHeight + hintHeight);
    }

    protected override void Update()
    {
        if (_shownAt >= 0 && Time.unscaledTime - _shownAt > seconds) Hide();
    }

    public void Hide()
    {
        if (_shownAt < 0) return;
        _shownAt = -1;
        hint?.gameObject.SetActive(false);
        if (_frame != null) _frame.outlineColor = _outline;
        Resize(_baseHeight);
    }

    void Resize(float height)
    {
        if (row == null) return;
        row.sizeDelta = new Vector2(row.sizeDelta.X, height);
        column?.Arrange();
    }
}
