namespace Tovu.Game.Spells;

/// <summary>Marks a poison area: enemies inside it take a poison tick every second.</summary>
public sealed class PoisonWrapper : Tovu.Engine.Behaviour { }
