using Tovu.Engine.Core;

namespace Tovu.Game.Battle;

/// <summary>One kind of enemy, shared by every enemy of that kind.</summary>
public sealed class EnemyWarrior
{
    public string name = "";
    public int health;
    public int attack;
    public float attackTimer;

    /// <summary>A hat model that enemies of this kind wear; null for none.</summary>
    public GameObject? hat;
}
