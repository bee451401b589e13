namespace Tovu.Game.Forces;

/// <summary>The warrior stats of one line level: health, attack and the seconds between blows.</summary>
public sealed record warriorLevel(int Health, int Attack, float AttackTimer);
