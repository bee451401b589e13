using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Economy;

/// <summary>
/// A research effect that is one number of the save, kept under <c>key</c>: <c>first</c>
/// on a new save (written at once), raised by <c>step</c> per completed research and shown in
/// <see cref="valueText"/>. The number itself is a static of the subclass, where the battle reads it.
/// </summary>
public abstract class SavedStat(string key, int first, int step) : SavedResearchEffect
{
    public Text? valueText;

    /// <summary>The subclass's static number.</summary>
    protected abstract int Value { get; set; }

    protected override void Load()
    {
        if (TovuPrefs.HasKey(key)) Value = TovuPrefs.GetInt(key);
        else
        {
            Value = first;
            TovuPrefs.SetInt(key, first);
        }
    }

    protected override void Raise()
    {
        Value += step;
        TovuPrefs.SetInt(key, Value);
    }

    public override void UpdateText()
    {
        if (valueText != null) valueText.text = Value.ToString();
    }
}
