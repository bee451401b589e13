using System.Collections;
using Tovu.Engine.Timing;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>A spell whose objects show on the field for a while when cast, then go.</summary>
public abstract class ShownSpell : SpellKind
{
    public const float Seconds = 25f;

    static readonly WaitForSeconds Wait = new(Seconds);

    protected abstract void Show();

    protected abstract void Hide();

    public override void Cast(SpellsWrapper spells)
    {
        Show();
        spells.StartCoroutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait;
        Hide();
    }
}
