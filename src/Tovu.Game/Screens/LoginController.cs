using Tovu.Engine.Core;

namespace Tovu.Game.Screens;

/// <summary>
/// Loads the main scene behind the login screen, held back from activation, and lets it take over
/// when the login succeeds.
/// </summary>
public sealed class LoginController : Behaviour
{
    public AsyncOperation? asyncLoad;

    protected override void Start()
    {
        asyncLoad = SceneManager.LoadSceneAsync(TovuGame.MainSceneName);
        asyncLoad.allowSceneActivation = false;
        LoginCom.LoginSucc = (_, _) => ActivateScene();
    }

    public void ActivateScene()
    {
        if (asyncLoad != null && !asyncLoad.isDone) asyncLoad.allowSceneActivation = true;
    }
}
