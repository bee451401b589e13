using Tovu.Engine.Core;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>
/// A spell the player places: a cast shows its activator where it waits, the player drags it onto
/// the road and lets go, and until then a further cast does nothing. While the activator is out, its
/// bonus offer cannot be pressed.
/// </summary>
abstract class DropSpell : SpellKind
{
    GameObject? _activator;
    Vector3 _home;
    bool _pending;
    Economy.ButtonInfo? _button;

    public override bool Pending => _pending;
    public override GameObject? Field => _activator;
    public override Vector3 Home => _home;

    /// <summary>Makes the activator (inactive) and what it leaves where it is let go.</summary>
    protected abstract GameObject BuildActivator(SpellSite site);

    public override void Build(SpellSite site)
    {
        _button = site.Button;
        _activator = BuildActivator(site);
        _activator.GetComponent<MineController>()!.spell = this;
    }

    public override void Start(SpellsWrapper spells)
    {
        if (_activator != null) _home = _activator.transform.position;
    }

    public override void Asked() => _button?.AdsButtonChecker(false);

    public override void Cast(SpellsWrapper spells)
    {
        if (_activator != null)
        {
            _activator.transform.position = _home;
            _activator.SetActive(true);
        }
        _pending = true;
    }

    public override void Dropped() => _pending = false;
}
