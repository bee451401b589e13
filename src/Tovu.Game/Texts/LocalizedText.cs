using Tovu.Engine.Core;
using Tovu.Engine.UI;

namespace Tovu.Game;

/// <summary>Keeps the label on its object showing <see cref="key"/> in the current language, also after a change of language.</summary>
public sealed class LocalizedText : Behaviour, IFollowsLanguage
{
    public string key = "";
    /// <summary>What fills the text's {0}, {1}... slots; none for a plain text.</summary>
    public object?[] args = Array.Empty<object?>();
    int _shown = -1;
    Text? _label;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (_shown != Texts.Version) Refresh();
    }

    public void LanguageChanged() => Refresh();

    public void Refresh()
    {
        _label ??= GetComponent<Text>();
        if (_label == null || key.Length == 0) return;
        _label.text = args.Length == 0 ? Texts.Get(key) : Texts.Format(key, args);
        _shown = Texts.Version;
    }
}
