using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.UI;
using Tovu.Game.Screens;

namespace Tovu.Game.Battle;

/// <summary>
/// The base. An enemy that reaches it dies and costs 1 health, a boss costs 50; at zero health the
/// battle is lost, the battle screen is told once and <see cref="Isdead"/> tells everyone else.
/// </summary>
public sealed class MainBuild : Behaviour
{
    public int health;
    public Text? _healthDisplayText;
    GameUI? _gameUI;

    /// <summary>The health the base started this scene with, for the health bar.</summary>
    public int MaxHealth { get; private set; }

    public static bool Isdead;

    /// <summary>Health an enemy's contact costs; the boss's body costs more at every contact.</summary>
    public const int EnemyContactDamage = 1;
    public const int BossContactDamage = 50;

    protected override void Awake()
    {
        Isdead = false;
        MaxHealth = health;
    }

    protected override void Start()
    {
        _gameUI = FindObjectOfType<GameUI>();
        UpdateText();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = other.gameObject.GetComponent<Enemy>();
        if (enemy != null)
        {
            // The wall destroys the enemy at its gate: no kill of the player's.
            Records.RunStats.atWall = true;
            try
            {
                using (DamageNumbers.Hush()) enemy.TakeDamage(50000, 0);
            }
            finally { Records.RunStats.atWall = false; }
            TakeDamage(EnemyContactDamage, other);
        }
        if (other.gameObject.GetComponent<Boss>() != null) TakeDamage(BossContactDamage, other);
    }

    public void TakeDamage(int value, Collider? other = null)
    {
        if (Isdead) return;
        if (value > 0) Records.RunStats.WallHit();
        health -= value;
        if (health <= 0)
        {
            health = 0;
            _gameUI?.PlayerDeath();
            Isdead = true;
        }
        UpdateText();
    }

    public void UpdateText()
    {
        if (_healthDisplayText != null) _healthDisplayText.text = health.ToString();
    }

    internal static void ResetForNewRun() => Isdead = false;
}
