using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Records;
using Tovu.Game.State;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Records;

/// <summary>
/// The Records window's leaderboard tab against the game's real server: names are set through the
/// window, a taken one is refused, and the board ranks the named players by the record levels
/// their uploads carried.
/// </summary>
[Collection("app")]
public class LeaderboardServerTests
{
    /// <summary>Logs in, makes the record level <paramref name="record"/> reach the server, and opens the Records window.</summary>
    static (HeadlessHost host, RecordsWindow records) Playing(RealServer server, string account, int record)
    {
        var host = OnlineHost.Start(server.Url);
        host.EnterBattle(account, "pw");
        var player = host.Find<PlayerData>();
        player.recordLevel = record; // as a past run left it; this run's levels stay below it
        TovuPrefs.SetInt(PlayerData.RecordLevelKey, record);
        host.Step(HTTPClient.UploadPeriod);
        host.WaitForUploads();
        var records = host.Find<RecordsWindow>();
        records.Open();
        records.ShowTab(RecordsWindow.Leaderboard);
        return (host, records);
    }

    static void Name(HeadlessHost host, RecordsWindow records, string name, string expectedKey)
    {
        records.nameField!.text = name;
        host.Click(records.setNameButton!);
        host.WaitFor(() => records.nameStatus!.text == Texts.Get(expectedKey), $"the answer to the name \"{name}\"");
    }

    [Fact]
    public void Names_set_in_the_window_rank_by_the_uploaded_record_and_a_taken_one_is_refused()
    {
        using var server = RealServer.Start();
        var (first, firstRecords) = Playing(server, "beta@tovu.kr", 10);
        using (first)
            Name(first, firstRecords, "Beta", "records.name.saved");

        var (host, records) = Playing(server, "alpha@tovu.kr", 41);
        using var _ = host;
        Name(host, records, "BETA", "records.name.taken"); // unique ignoring case
        Name(host, records, "x", DisplayName.TextKey(DisplayName.Check("x"))); // refused here, never sent
        Name(host, records, "알파 Alpha", "records.name.saved");

        host.WaitFor(() => records.board?.top.Count == 2, "the leaderboard with both players");
        Assert.Equal(new[] { ("알파 Alpha", 42), ("Beta", 11) }, records.board!.top.Select(e => (e.name, e.level)));
        Assert.Equal(1, records.board.rank);
        Assert.Equal("알파 Alpha", records.boardNames[0].text);
        Assert.Equal(records.ownRowColor, records.boardBacks[0].color);
        Assert.Equal(records.rowColor, records.boardBacks[1].color);
        Assert.Equal(Texts.Format("records.board.rank", "1"), records.ownLine!.text);
    }
}
