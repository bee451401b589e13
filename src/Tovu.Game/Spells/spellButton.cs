/*
 * Routes a press by the button's id to one SpellsWrapper call. Awake links the button to its
 * ButtonInfo and looks up the wrapper and audio manager, so it has to run before a press.
 * SpellButtonActive then casts at the price ButtonInfo holds, and CheckQty reads the wrapper's
 * count for the same id.
 */
using Tovu.Engine;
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
        var price = _buttonInfo?.price ?? 0;
        var w = _spellWrapper;
        // An id outside these cases casts nothing, yet CheckStatus still runs.
        switch (id)
        {
            case SpellsWrapper.Heal: _audioManager?.SFXPlay(10); w?.UseHeal(price); break;
            // Mines and Poison start no sound here; they call AdsButtonChecker(false) before the
            // cast instead.
            case SpellsWrapper.Mines: _buttonInfo?.AdsButtonChecker(false); w?.UseMine(price); break;
            case SpellsWrapper.MeteorId: _audioManager?.SFXPlay(11); w?.UseMeteor(price); break;
            case SpellsWrapper.Bomber: _audioManager?.SFXPlay(12); w?.UseBomber(price); break;
            case SpellsWrapper.Stun: _audioManager?.SFXPlay(1); w?.UseStun(price); break;
            case SpellsWrapper.Poison: _buttonInfo?.AdsButtonChecker(false); w?.UsePoison(price); break;
            case SpellsWrapper.Ice: _audioManager?.SFXPlay(4); w?.UseIce(price); break;
        }
        _buttonInfo?.CheckStatus();
    }

    /// <summary>
    /// Gives 0 when Awake found no wrapper.
    /// </summary>
    public int CheckQty() => _spellWrapper?.GetSpellQtyId(id) ?? 0;
}
