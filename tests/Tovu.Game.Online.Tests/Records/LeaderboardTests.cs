/*
 * Drives the leaderboard tab with a server whose answers are written out in each test. A test
 * scripts the answers first, then InBattle logs in and opens the Records window, and ShowTab sends
 * the request for the top players. Because answers arrive during later frames, each check of one
 * follows a WaitFor on something that the answer changes. The scripted server also records the
 * requests, so the tests can verify which form fields were sent, or that nothing was sent at all.
 */
using System.Net;
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Records;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Records;

/// <summary>The leaderboard tab against a scripted server: the requests carry the session, the answers and refusals are shown.</summary>
[Collection("app")]
public class LeaderboardTests
{
    const string Top = LeaderboardClient.TopPath;
    const string Name = LeaderboardClient.NamePath;

    /// <summary>
    /// Scripts the login with player id 77 and token "tok-77", the values the tests look for in
    /// later requests. The window is opened without choosing the leaderboard, so its answer must be
    /// scripted before ShowTab. The caller owns the host and disposes it.
    /// </summary>
    static (HeadlessHost host, RecordsWindow records) InBattle(ScriptedServer server)
    {
        server.Answer(HTTPClient.LoginPath, ScriptedServer.LoginAnswer(77, token: "tok-77"));
        var host = OnlineHost.Start(server);
        host.EnterBattle("board@tovu.kr", "pw");
        var records = host.Find<RecordsWindow>();
        records.Open();
        return (host, records);
    }

    /// <summary>
    /// Builds rows named p1, p2 and so on with levels falling from 499. When own is given it
    /// replaces the name in row 2, so TopAnswer(3, "Kim", 2) yields p1 499, Kim 498, p3 497.
    /// Without it the name and rank fields are left out. A rank must accompany own, since null
    /// would leave "rank": with no value and break the JSON.
    /// </summary>
    static string TopAnswer(int count, string? own, int? rank)
    {
        var rows = string.Join(",", Enumerable.Range(1, count).Select(i => $"{{\"name\":\"{(i == 2 && own != null ? own : "p" + i)}\",\"level\":{500 - i}}}"));
        return "{\"code\":\"0000\",\"top\":[" + rows + "]" + (own == null ? "" : $",\"name\":\"{own}\",\"rank\":{rank}") + "}";
    }

    [Fact]
    public void The_tab_asks_with_the_session_shows_the_top_and_highlights_the_players_own_row()
    {
        var server = new ScriptedServer();
        // 23 players fill two pages of ten and leave three for the last one.
        server.Answer(Top, TopAnswer(23, "Kim", 2));
        var (host, records) = InBattle(server);
        using var _ = host;
        records.ShowTab(RecordsWindow.Leaderboard);
        host.WaitFor(() => records.board != null, "the leaderboard");

        // Single also proves that opening the tab sent just one request.
        var asked = Assert.Single(server.To(Top));
        Assert.Equal("77", asked.Form["playerId"]);
        Assert.Equal("tok-77", asked.Form["token"]);
        Assert.False(asked.Form.ContainsKey("email"));
        Assert.Equal(10, records.boardRows.Count(r => r.activeSelf()));
        Assert.Equal("Kim", records.boardNames[1].text);
        Assert.Equal(records.ownRowColor, records.boardBacks[1].color);
        Assert.Equal(records.rowColor, records.boardBacks[0].color);
        Assert.Equal(Texts.Format("records.board.rank", "2"), records.ownLine!.text);
        Assert.Equal("Kim", records.currentName!.text);
        Assert.False(records.boardState!.gameObject.ActiveSelf);

        // Pages of ten, turned with the pointer.
        host.Click(records.nextPage!);
        host.Click(records.nextPage!);
        Assert.Equal(2, records.page);
        Assert.Equal(3, records.boardRows.Count(r => r.activeSelf()));
        Assert.Equal("21", records.boardRanks[0].text);
        Assert.False(records.nextPage!.interactable);
    }

    [Fact]
    public void A_player_outside_the_top_sees_the_rank_below_and_one_without_a_name_is_told_to_choose_one()
    {
        var server = new ScriptedServer();
        // The only "]}" in the answer is its end, so the replacement appends a name and rank
        // there. Lee is in none of the 100 rows, and the tab has to show the rank below without
        // highlighting a row.
        server.Answer(Top, TopAnswer(100, null, null).Replace("]}", "],\"name\":\"Lee\",\"rank\":4321}"));
        var (host, records) = InBattle(server);
        using var _ = host;
        records.ShowTab(RecordsWindow.Leaderboard);
        host.WaitFor(() => records.board != null, "the leaderboard");
        Assert.Equal(Texts.Format("records.board.rank", "4,321"), records.ownLine!.text);
        Assert.DoesNotContain(records.boardBacks, b => b.color == records.ownRowColor);

        server.Answer(Top, TopAnswer(3, null, null));
        records.ShowTab(RecordsWindow.Leaderboard);
        // The first board is still present, so waiting for a non-null one would pass at once. The
        // count of 3 tells the second answer from the first with its 100 rows.
        host.WaitFor(() => records.board?.top.Count == 3, "the second answer");
        Assert.Equal(Texts.Get("records.board.noName"), records.ownLine.text);
    }

    /// <summary>
    /// Covers an error status with a JSON body, one with an empty body, a success status with HTML,
    /// and valid JSON whose top is not a list. The player sees the same text for each of them.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, string> Failures => new()
    {
        { HttpStatusCode.ServiceUnavailable, "{\"code\":\"9001\",\"msg\":\"busy\"}", "records.board.unreachable" },
        { HttpStatusCode.NotFound, "", "records.board.unreachable" },
        { HttpStatusCode.OK, "<html>proxy</html>", "records.board.unreachable" },
        { HttpStatusCode.OK, "{\"code\":\"0000\",\"top\":\"none\"}", "records.board.unreachable" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_server_that_cannot_answer_gets_a_friendly_state_and_the_game_goes_on(HttpStatusCode status, string body, string key)
    {
        var server = new ScriptedServer();
        server.Answer(Top, body, status);
        var (host, records) = InBattle(server);
        using var _ = host;
        records.ShowTab(RecordsWindow.Leaderboard);
        // The request is recorded before its answer is handled, so the wait also needs the loading
        // text to be gone.
        host.WaitFor(() => server.To(Top).Length == 1 && records.boardState!.text != Texts.Get("records.board.loading"), "the failed request");
        Assert.Equal(Texts.Get(key), records.boardState!.text);
        Assert.True(records.boardState.gameObject.ActiveSelf);
        Assert.True(host.InBattle());
    }

    /// <summary>
    /// "0000" means saved, while "6001" and "6000" have texts of their own. Another code, here
    /// "1000", falls back to the text for an unreachable server.
    /// </summary>
    public static TheoryData<string, string, string?> NameAnswers => new()
    {
        { "Kim Lee", "{\"code\":\"0000\"}", "records.name.saved" },
        { "Kim Lee", "{\"code\":\"6001\",\"msg\":\"taken\"}", "records.name.taken" },
        { "Kim Lee", "{\"code\":\"6000\",\"msg\":\"not allowed\"}", "records.name.refused" },
        { "Kim Lee", "{\"code\":\"1000\",\"msg\":\"missing\"}", "records.board.unreachable" },
    };

    [Theory]
    [MemberData(nameof(NameAnswers))]
    public void Setting_a_name_sends_it_with_the_session_and_shows_the_answer(string typed, string answer, string? key)
    {
        var server = new ScriptedServer();
        server.Answer(Top, TopAnswer(1, null, null));
        server.Answer(Name, answer);
        var (host, records) = InBattle(server);
        using var _ = host;
        records.ShowTab(RecordsWindow.Leaderboard);
        // The spaces around the typed name must be gone from the form, which is compared with the
        // bare name below.
        host.Type(records.nameField!, "  " + typed + " ");
        host.Click(records.setNameButton!);
        // The button can be pressed before the click too, so its state alone would end the wait
        // too early. Together with the recorded request it means that the answer has been handled.
        host.WaitFor(() => records.setNameButton!.interactable && server.To(Name).Length == 1, "the name answer");
        var sent = Assert.Single(server.To(Name));
        Assert.Equal(typed, sent.Form["name"]);
        Assert.Equal("77", sent.Form["playerId"]);
        Assert.Equal("tok-77", sent.Form["token"]);
        Assert.Equal(Texts.Get(key!), records.nameStatus!.text);
    }

    [Fact]
    public void Enter_in_the_name_field_sends_the_name()
    {
        var server = new ScriptedServer();
        server.Answer(Top, TopAnswer(1, null, null));
        server.Answer(Name, "{\"code\":\"0000\"}");
        var (host, records) = InBattle(server);
        using var _ = host;
        records.ShowTab(RecordsWindow.Leaderboard);
        host.Type(records.nameField!, "Park");
        host.PressKey(Tovu.Engine.Input.Key.Enter);
        host.WaitFor(() => records.nameStatus!.text == Texts.Get("records.name.saved"), "the name answer");
        Assert.Equal("Park", Assert.Single(server.To(Name)).Form["name"]);
        // The scripted board never carries a name for this player, so "Park" can only come from
        // the name just saved.
        Assert.Equal("Park", records.currentName!.text);
        // The key must act on the text field alone and leave the game running.
        Assert.True(host.Find<Tovu.Game.Screens.GameUI>().IsPaused == false);
    }

    /// <summary>
    /// The rule is checked in the game before sending, so no answer for the name path is scripted.
    /// </summary>
    [Theory]
    [InlineData("ab", "records.name.tooShort")]
    [InlineData("this name is far too long", "records.name.tooLong")]
    [InlineData("me@tovu.kr", "records.name.badCharacter")]
    public void A_name_against_the_rule_is_explained_and_never_sent(string typed, string key)
    {
        var server = new ScriptedServer();
        server.Answer(Top, TopAnswer(1, null, null));
        var (host, records) = InBattle(server);
        using var _ = host;
        records.ShowTab(RecordsWindow.Leaderboard);
        host.Type(records.nameField!, typed);
        host.Click(records.setNameButton!);
        // A few frames give a wrongly sent request time to show up. Checking straight after the
        // click could miss it.
        host.Frames(3);
        Assert.Equal(Texts.Get(key), records.nameStatus!.text);
        Assert.Empty(server.To(Name));
    }

    /// <summary>
    /// The code "3000" in a leaderboard answer ends the whole session, not just the tab: the game
    /// returns to the login screen and the user id goes back to 0.
    /// </summary>
    [Fact]
    public void A_refused_session_sends_the_player_back_to_the_login_screen()
    {
        var server = new ScriptedServer();
        server.Answer(Top, "{\"code\":\"3000\",\"msg\":\"session\"}");
        var (host, records) = InBattle(server);
        using var _ = host;
        records.ShowTab(RecordsWindow.Leaderboard);
        host.WaitFor(host.OnLoginScreen, "the login screen");
        Assert.Equal(0, Tovu.Game.State.Constant.userId);
    }
}

/// <summary>
/// Offers the ActiveSelf property as a method, which the row counts above call in their lambdas.
/// </summary>
static class GameObjectTestExtensions
{
    public static bool activeSelf(this Tovu.Engine.Core.GameObject go) => go.ActiveSelf;
}
