namespace Tovu.Game.Battle;

/// <summary>The battlefield's physics layers.</summary>
public static class Layers
{
    /// <summary>Enemies: their range triggers only care about warriors and areas, never about other enemies.</summary>
    public const int Enemy = 8;

    /// <summary>Props the player presses (the powder kegs): found by the pointer's ray, of no interest to an enemy's range.</summary>
    public const int Prop = 9;

    /// <summary>The player's warriors: their range triggers only care about enemies and the boss.</summary>
    public const int Warrior = 10;

    /// <summary>Treasure chests: pressed by the player only, never touched by the fight.</summary>
    public const int Chest = 11;

    /// <summary>Switches off the contacts nobody listens to; called when the battle scene is built.</summary>
    public static void Configure()
    {
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(Enemy, Enemy);
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(Enemy, Prop);
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(Warrior, Warrior);
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(Warrior, Prop);
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(Chest, Enemy);
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(Chest, Warrior);
    }
}
