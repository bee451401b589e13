using Tovu.Engine.Core;

namespace Tovu.Game.Screens;

/// <summary>Every reload the game makes goes through here, so work that must precede a reload has one hook.</summary>
public static class SceneFlow
{
    /// <summary>Raised just before a scene load is requested, with the target build index.</summary>
    public static event Action<int>? BeforeLoad;

    public static void LoadScene(int buildIndex)
    {
        BeforeLoad?.Invoke(buildIndex);
        SceneManager.LoadScene(buildIndex);
    }

    internal static void ResetForNewRun() => BeforeLoad = null;
}
