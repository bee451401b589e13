using Tovu.Engine.Core;

namespace Tovu.Game.Spells;

/// <summary>Carried by the poison activator beside its <see cref="MineController"/>; it has no behaviour of its own.</summary>
public sealed class PoisonController : Behaviour { }
