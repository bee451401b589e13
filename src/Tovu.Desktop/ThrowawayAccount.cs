using System.Security.Cryptography;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;
using Tovu.Game.Screens;

namespace Tovu.Desktop;

/// <summary>
/// For checks that need the battle without typing: once the login screen is up, fills its form
/// with a new account of its own and presses the main button, as a player registering would.
/// </summary>
sealed class ThrowawayAccount
{
    bool _done;

    /// <summary>True from the first frame of the battle that the login led to.</summary>
    public bool inBattle { get; private set; }

    public void Poll()
    {
        if (_done)
        {
            if (!inBattle && SceneManager.GetActiveScene().name == Tovu.Game.TovuGame.MainSceneName) inBattle = true;
            return;
        }
        if (Time.frameCount < 2) return;
        var login = EngineObject.FindObjectOfType<LoginCom>();
        if (login == null) return;
        _done = true;
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        login.resetUI(true);
        if (login.InputField_acc != null) login.InputField_acc.text = $"check-{Guid.NewGuid():N}@tovu.test";
        if (login.InputField_pwd != null) login.InputField_pwd.text = password;
        if (login.InputField_pwd_c != null) login.InputField_pwd_c.text = password;
        login.OnClick();
    }
}
