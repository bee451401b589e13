using Tovu.Engine.Core;

namespace Tovu.Engine.Hosting;

/// <summary>What a game hands the host: its build list and the one place that resets its statics.</summary>
public interface IGameModule
{
    /// <summary>Puts every static the game keeps across scene loads back to its start-of-run value.</summary>
    void ResetStatics();

    /// <summary>Registers the game's scenes in build order (index 0 opens first).</summary>
    void RegisterScenes(SceneSystem scenes);
}
