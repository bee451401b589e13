using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;

namespace Tovu.Game.Scenes.Research;

/// <summary>What the main scene already holds that research effects upgrade.</summary>
sealed record ResearchSite(EarnBuild Earn, Rampage Rampage, Mortira Catapult);
