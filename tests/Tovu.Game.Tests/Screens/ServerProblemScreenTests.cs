/*
 * Starts the server problem screen as a module of its own, without the game, and checks what it
 * says and how it ends. Open builds the screen for a language and a kind of failure and returns it
 * with its host. One test compares the visible texts with the language's table, and the other ends
 * the screen by a button or Escape and reads the Choice it leaves behind.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.UI;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Screens;

/// <summary>
/// The screen shown instead of the login when the program's own server cannot start: the reason,
/// the database file's place and the way on, in the computer's language; a damaged file may be
/// moved aside, any other failure only quits.
/// </summary>
[Collection("app")]
public class ServerProblemScreenTests
{
    /// <summary>
    /// Loaded once from the default content folder and shared by all cases, as both the screen's
    /// input and the source of the expected texts.
    /// </summary>
    static readonly TextTables Tables = TextTables.Load(ContentTables.DefaultFolder);
    const string Reason = "SQLite Error 26: 'file is not a database'.";
    const string Database = "/home/kim/.local/share/Tovu/tovu-server.db";

    /// <summary>
    /// The damaged flag becomes CanMoveAside, which decides whether the second button is offered.
    /// The screen is returned beside the host because Choice is read from it after the run; the
    /// caller disposes the host.
    /// </summary>
    static (HeadlessHost host, ServerProblemScreen screen) Open(string language, bool damaged)
    {
        var screen = new ServerProblemScreen
        {
            Reason = Reason, DatabasePath = Database, CanMoveAside = damaged, TextTables = Tables,
            Local = new LocalSettings { language = language },
        };
        var host = HeadlessHost.Start(screen);
        host.LoadScene(0);
        host.Frames(2);
        return (host, screen);
    }

    /// <summary>
    /// Returns null when no active button has the name, which is how a missing offer is detected.
    /// Two active buttons with the same name would throw.
    /// </summary>
    static Button? ButtonNamed(HeadlessHost host, string name) =>
        host.FindAll<Button>().SingleOrDefault(b => b.gameObject.name == name && b.gameObject.activeInHierarchy);

    [Theory]
    [InlineData("ko", true)]
    [InlineData("ko", false)]
    [InlineData("en", true)]
    [InlineData("en", false)]
    public void The_screen_says_why_where_the_file_is_and_what_can_be_done_in_the_computers_language(string language, bool damaged)
    {
        var (host, _) = Open(language, damaged);
        using var _h = host;
        var table = Tables.Find(language)!.texts;
        // Hidden and empty texts are dropped, so only what a user can read is compared.
        var labels = host.FindAll<Text>().Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0).Select(t => t.text).ToList();

        var expected = new List<string>
        {
            table["database.title"], Reason, string.Format(table["database.file"], Database),
            table[damaged ? "database.damaged" : "database.other"], table["database.quit"],
        };
        if (damaged) expected.Add(table["database.moveAside"]);
        // Both lists are sorted, so the layout order does not matter, but a missing, extra or
        // repeated label still fails. A damaged file gives six labels, any other failure five.
        Assert.Equal(expected.Order(), labels.Order());
        Assert.Equal(damaged, ButtonNamed(host, ServerProblemScreen.MoveAsideButton) != null);
        Assert.True(host.Log.Contains($"server problem: shown: {Reason} (database {Database}; " + (damaged ? "moving it aside is offered)" : "quit only)")));
    }

    /// <summary>
    /// A null button stands for Escape, which quits like the quit button but leaves the choice at
    /// None, so the two can be told apart.
    /// </summary>
    [Theory]
    [InlineData(ServerProblemScreen.MoveAsideButton, ServerProblemChoice.MoveAside)]
    [InlineData(ServerProblemScreen.QuitButton, ServerProblemChoice.Quit)]
    [InlineData(null, ServerProblemChoice.None)]
    public void A_press_or_escape_ends_the_screen_with_the_choice(string? button, ServerProblemChoice choice)
    {
        // The damaged case is used because only there are both buttons on the screen.
        var (host, screen) = Open("ko", damaged: true);
        using var _h = host;
        if (button != null) host.Tap(ButtonNamed(host, button)!.GetComponent<RectTransform>()!.GetScreenRect().center);
        else host.PressKey(Key.Escape);
        host.Frames(2);
        // Moving the file aside also ends the screen; the Choice is the only thing that differs
        // between the endings.
        Assert.True(host.App.QuitRequested);
        Assert.Equal(choice, screen.Choice);
    }
}
