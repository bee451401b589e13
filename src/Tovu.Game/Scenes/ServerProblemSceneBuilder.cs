using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// Builds the server problem screen: on the login's backdrop colour, a centred panel with the
/// title, the server's own reason, the database file's place, what can be done, and the buttons
/// (move aside and start fresh, when offered, and quit). Escape quits too.
/// </summary>
static class ServerProblemSceneBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    static readonly Color Muted = new(1f, 1f, 1f, 0.7f);

    public static void Build(ServerProblemScreen screen)
    {
        var canvas = Ui.Canvas("Server problem canvas", 0);
        Ui.Image(Ui.Fill(canvas, "Backdrop"), Color.FromHex("#121825"), raycast: false);

        var panel = Ui.Anchored(canvas, "Server problem", Centre, Vector2.Zero, new Vector2(900f, 520f));
        var back = Ui.Image(panel, Ui.Panel, radius: 28f);
        back.outlineColor = Ui.Danger.WithAlpha(0.6f);
        back.outlineWidth = 2f;
        var p = panel.gameObject;

        Ui.Label(Ui.Anchored(p, "Title", Top, new Vector2(0f, -28f), new Vector2(820f, 56f)), "database.title", 38f, Color.white, TextAnchor.MiddleCenter, true, localized: true);
        // The server's own words: technical, and the same in every language.
        var reason = Ui.Label(Ui.Anchored(p, "Reason", Top, new Vector2(0f, -100f), new Vector2(820f, 90f)), screen.Reason, 22f, Color.FromHex("#ff9e94"), TextAnchor.MiddleCenter, bold: true);
        reason.richText = false;
        var file = Ui.Label(Ui.Anchored(p, "File", Top, new Vector2(0f, -200f), new Vector2(820f, 64f)), Texts.Format("database.file", screen.DatabasePath), 20f, Muted);
        file.richText = false;
        Ui.Label(Ui.Anchored(p, "What now", Top, new Vector2(0f, -276f), new Vector2(820f, 90f)), screen.CanMoveAside ? "database.damaged" : "database.other", 22f, Color.white, TextAnchor.MiddleCenter, false, localized: true);

        var size = new Vector2(340f, 72f);
        if (screen.CanMoveAside)
        {
            Ui.TextButton(p, ServerProblemScreen.MoveAsideButton, Bottom, new Vector2(-190f, 34f), size, "database.moveAside", Ui.Good, () => screen.Choose(ServerProblemChoice.MoveAside), 26f);
            Ui.TextButton(p, ServerProblemScreen.QuitButton, Bottom, new Vector2(190f, 34f), size, "database.quit", Ui.Danger, () => screen.Choose(ServerProblemChoice.Quit), 26f);
        }
        else Ui.TextButton(p, ServerProblemScreen.QuitButton, Bottom, new Vector2(0f, 34f), size, "database.quit", Ui.Danger, () => screen.Choose(ServerProblemChoice.Quit), 26f);

        canvas.Add(new Quit());
        canvas.Add(new ServerProblemNotice { screen = screen });
    }
}
