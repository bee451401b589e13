using Tovu.Engine.Animation;

namespace Tovu.Game.Scenes;

/// <summary>
/// The animator parameters the figures' behaviours set, told to the engine's pose: enemies and
/// bosses walk on "run0".."runN" (a wave's marchers pick different ones) and strike on "attack0";
/// warriors and the catapult strike on "attack" (their other attack triggers play no swing).
/// </summary>
static class FigurePoses
{
    public static readonly PoseClips Figure = new("run", "attack", "attack0");
}
