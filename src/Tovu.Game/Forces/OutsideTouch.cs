using Tovu.Engine.Input;

namespace Tovu.Game.Forces;

/// <summary>
/// The close rule of the battlefield panels: a touch on the screen whose first touch is not over
/// the interface, in a battle (the tutorial flag set).
/// </summary>
static class OutsideTouch
{
    public static bool Began() =>
        Screens.Tutorial.isTutorial && Input.touchCount > 0 && !Tovu.Engine.UI.EventSystem.IsPointerOverGameObject();
}
