using Tovu.Engine.Core;
using Tovu.Game.Economy;
using Tovu.Game.Screens;

namespace Tovu.Game.Spells;

/// <summary>
/// A button of the spell row: plays the spell's sound, casts it (buying it when no charge is left)
/// and refreshes its price, "Free" label and block overlay.
/// </summary>
public sealed class spellButton : Behaviour, IStockedButton
{
    public int id;
    /// <summary>The sound-effect id a press plays; 0 for none.</summary>
    public int sound;
    ButtonInfo? _buttonInfo;
    SpellsWrapper? _spellWrapper;
    AudioManager? _audioManager;

    protected override void Awake()
    {
        _buttonInfo = GetComponent<ButtonInfo>();
        if (_buttonInfo != null) _buttonInfo._spellButton = this;
        _spellWrapper = FindObjectOfType<SpellsWrapper>(true);
        _audioManager = FindObjectOfType<AudioManager>(true);
    }

    public void SpellButtonActive()
    {
        if (sound > 0) _audioManager?.SFXPlay(sound);
        _spellWrapper?.Press(id, _buttonInfo?.price ?? 0);
        _buttonInfo?.CheckStatus();
    }

    /// <summary>
    /// Gives 0 when Awake found no wrapper.
    /// </summary>
    public int CheckQty() => _spellWrapper?.GetSpellQtyId(id) ?? 0;
}
