using Tovu.Engine;

namespace Tovu.Game.Forces;

/// <summary>
/// A warrior of the player's lines as enemies see it: something with health that can be struck and
/// dies. The lines, their panels and the warrior's own attack arrive with the forces feature.
/// </summary>
public sealed class WarriorAttack_1 : Behaviour
{
    public int health = 100;
    public bool isdead;

    public void TakeDamage(int damage)
    {
        if (isdead) return;
        health -= damage;
        if (health <= 0) isdead = true;
    }
}
