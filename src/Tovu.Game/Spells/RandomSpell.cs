using Tovu.Engine;
using Tovu.Engine.UI;

namespace Tovu.Game.Spells;

/// <summary>
/// The random-spell meter: every kill counts one; the meter is full at 250. The wheel that a full
/// meter spins arrives with the spell inventory; until then a full meter simply stays full.
/// </summary>
public sealed class RandomSpell : Behaviour
{
    public const int Needed = 250;
    public Image? progress;
    public int progressCounter;
    public bool isActive;

    public void RandomSpellProgess()
    {
        if (!isActive)
        {
            progressCounter++;
            if (progressCounter >= Needed) isActive = true;
        }
        if (progress != null) progress.fillAmount = progressCounter / (float)Needed;
    }
}
