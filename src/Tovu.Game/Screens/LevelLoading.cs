using System.Collections;
using Tovu.Engine.Core;
using Tovu.Engine.UI;

namespace Tovu.Game.Screens;

/// <summary>
/// A loading screen: loads the scene with build index <see cref="sceneID"/> in the background
/// behind a progress bar. The engine reports at most 0.9 until the switch, so the bar shows the
/// progress over 0.9 and is full just before the new scene replaces this one.
/// </summary>
public sealed class LevelLoading : Behaviour
{
    public const float ReadyProgress = 0.9f;

    public int sceneID;
    public Image? sceneProgress;

    protected override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        var op = SceneManager.LoadSceneAsync(sceneID);
        while (!op.isDone)
        {
            ShowProgress(op.progress);
            yield return null;
        }
    }

    public void ShowProgress(float progress)
    {
        if (sceneProgress != null) sceneProgress.fillAmount = progress / ReadyProgress;
    }
}
