using Tovu.Engine;
using Tovu.Engine.UI;

namespace Tovu.Game;

/// <summary>Keeps the label on its object showing <see cref="key"/> in the current language, also after a change of language.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";
    int _shown = -1;
    Text? _label;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (_shown != Texts.Version) Refresh();
    }

    public void Refresh()
    {
        _label ??= GetComponent<Text>();
        if (_label == null || key.Length == 0) return;
        _label.text = Texts.Get(key);
        _shown = Texts.Version;
    }
}
