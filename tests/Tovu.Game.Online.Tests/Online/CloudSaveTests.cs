/*
 * Plays whole sessions against a real server and checks that money, record and continues come back
 * after a reload, a restart of the program or a server outage. Each session is an OnlineHost. What
 * links two of them is passed in explicitly: the server or its folder, the device store with the
 * remembered login, and the files that hold a kept copy. Sessions run one after another, since the
 * preferences, the player id and HTTPClient.Instance are static. Expected values are read from the
 * first session before it closes and compared once the next one has reached the battle.
 */
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Online;

/// <summary>The whole loop against the real server: register, play, upload, reload or reopen, log in, find the progress.</summary>
[Collection("app")]
public class CloudSaveTests
{
    [Fact]
    public void A_first_player_registers_plays_and_finds_money_and_record_after_closing_and_reopening()
    {
        using var server = RealServer.Start();
        // Both runs share this store, which makes them one computer: it is how the second login
        // screen knows the account.
        var device = new MemoryProtectedStore();

        var first = OnlineHost.Start(server.Url, device);
        Assert.True(first.Login().isReg);
        first.EnterBattle("new.player@tovu.kr", "처음 비밀번호");
        Assert.NotEqual(0, Constant.userId);
        var playerId = Constant.userId;
        first.Find<Wallet>().SetMoney(250f);
        first.Find<PlayerData>().SetLevel();
        // The expected amount is read back from the wallet, so the test does not depend on how
        // SetMoney arrives at the total.
        var money = first.Find<Wallet>().GetMoney();
        Assert.Equal(1, TovuPrefs.GetInt(PlayerData.RecordLevelKey));
        first.Step(HTTPClient.UploadPeriod);
        first.WaitForUploads();
        var record = first.Find<PlayerData>().recordLevel;
        Assert.True(record >= 1);
        first.CloseLikeTheProgram();

        using var second = OnlineHost.Start(server.Url, device);
        var login = second.Login();
        Assert.False(login.isReg);
        Assert.Equal("new.player@tovu.kr", login.InputField_acc!.text);
        // The local store is empty before the second login, so the money and record found
        // afterwards can only have come from the server.
        Assert.Equal(0, TovuPrefs.Count);
        // Nothing is typed here; the login uses what the device store remembered.
        second.Click(login.Button_Play!);
        second.WaitFor(second.InBattle, "the battle after the second login");
        second.Frame();

        Assert.Equal(playerId, Constant.userId);
        Assert.Equal(money, second.Find<Wallet>().GetMoney());
        Assert.Equal(record, second.Find<PlayerData>().recordLevel);
    }

    [Fact]
    public void Money_made_a_moment_before_a_restart_is_in_the_store_the_next_login_brings_back()
    {
        using var server = RealServer.Start();
        using var host = OnlineHost.Start(server.Url);
        host.EnterBattle("quick@tovu.kr", "pw");
        host.Step(HTTPClient.UploadPeriod);
        // Settles the first period's upload, so that the money made next is not part of it.
        host.WaitForUploads();

        // Well inside the next period: only the upload before the reload can carry this.
        host.Find<Wallet>().SetMoney(777f);
        var money = host.Find<Wallet>().GetMoney();
        host.Find<GameUI>().RestartGame(0);
        host.Frames(2);
        Assert.True(host.OnLoginScreen());
        Assert.False(host.Login().isReg);

        host.Click(host.Login().Button_Play!);
        host.WaitFor(host.InBattle, "the battle after the login");
        host.Frame();
        Assert.Equal(money, host.Find<Wallet>().GetMoney());
        // The counter is static and outlives the reload: one for the battle before it and one for
        // the battle after.
        Assert.Equal(2, GameUI.gameCouner);
    }

    [Fact]
    public void A_continue_survives_its_reload_through_the_login_screen()
    {
        using var server = RealServer.Start();
        using var host = OnlineHost.Start(server.Url);
        host.EnterBattle("again@tovu.kr", "pw");
        // Level and wave are set directly instead of being played. Six differs from a fresh start,
        // so finding it again proves that it was carried over.
        host.Find<PlayerData>().level = 6;
        host.Find<QuestManager>()._waveLevel = 6;

        host.Find<QuestManager>().AdsPlayerContinue();
        host.Frames(2);
        Assert.True(host.OnLoginScreen());
        host.Click(host.Login().Button_Play!);
        host.WaitFor(host.InBattle, "the battle after the login");
        host.Frame();

        Assert.Equal(6, host.Find<QuestManager>()._waveLevel);
        Assert.Equal(6, host.Find<PlayerData>().level);
        Assert.Equal(1, QuestManager.ContinueCounter);
        // The key is used up by the battle that reads it; if it stayed, a later ordinary start
        // would resume at wave 6 too.
        Assert.False(TovuPrefs.HasKey(QuestManager.WaveLevelContinueKey));
    }

    [Fact]
    public void Back_to_base_goes_straight_to_the_main_scene_without_a_login()
    {
        using var server = RealServer.Start();
        using var host = OnlineHost.Start(server.Url);
        host.EnterBattle("base@tovu.kr", "pw");
        var ui = host.Find<GameUI>();
        ui.BackToBuildWinner(0);
        host.Frames(2);
        Assert.True(host.InBattle());
        // InBattle would also hold if nothing had been loaded, so the different GameUI instance is
        // what proves the new scene.
        Assert.NotSame(ui, host.Find<GameUI>());
    }

    [Fact]
    public void The_server_refusal_of_a_taken_account_is_toasted_and_the_form_stays()
    {
        using var server = RealServer.Start();
        // Registers the account and is disposed before the next host starts. The second host gets
        // no shared device store, so its login screen opens as a registration.
        using (var owner = OnlineHost.Start(server.Url)) owner.EnterBattle("taken@tovu.kr", "pw");

        using var host = OnlineHost.Start(server.Url);
        var login = host.Login();
        host.Press("taken@tovu.kr", "other");
        host.WaitFor(() => !login.requestUnderWay, "the answer");
        Assert.Equal("이미 등록된 계정입니다", login.tipCom!.text1!.text);
        Assert.True(login.tipCom.gameObject.ActiveSelf);
        Assert.True(host.OnLoginScreen());
        Assert.True(login.isReg);
        // A refused registration must leave the player id at zero, even though an earlier session
        // in this test had one.
        Assert.Equal(0, Constant.userId);
    }

    [Fact]
    public void Progress_made_after_the_server_stopped_comes_back_when_both_start_again()
    {
        var firstServer = RealServer.Start();
        // A real folder instead of memory files, so that the kept copy is written, found and
        // deleted on disk.
        var folder = Directory.CreateTempSubdirectory("tovu-game-files");
        try
        {
            var device = new MemoryProtectedStore();
            var files = new FolderAppFiles(folder.FullName);

            var first = OnlineHost.Start(firstServer.Url, device, files: files);
            first.EnterBattle("away@tovu.kr", "pw");
            var playerId = Constant.userId;
            first.Find<Wallet>().SetMoney(17f);
            first.Step(HTTPClient.UploadPeriod);
            // The server must have acknowledged a document before it stops, because the kept copy
            // is later offered on the strength of that one.
            first.WaitForUploads();

            firstServer.Stop();
            first.Find<Wallet>().SetMoney(5.6f);
            first.Find<PlayerData>().SetLevel();
            first.Step(HTTPClient.UploadPeriod);
            first.WaitFor(() => HTTPClient.Instance!.offline, "the failed upload");
            first.Frame();
            Assert.True(first.Find<OfflineMark>().mark!.activeInHierarchy);
            // Made after the failed upload, so this money never reaches the first server and
            // survives only through the kept copy.
            first.Find<Wallet>().SetMoney(1f);
            var money = first.Find<Wallet>().GetMoney();
            var record = first.Find<PlayerData>().recordLevel;
            first.CloseLikeTheProgram();
            // The file name is derived from the player id, so it has to be noted while that player
            // is logged in.
            var kept = Path.Combine(folder.FullName, PendingSave.FileName(playerId));
            Assert.True(File.Exists(kept));
            // A leftover .tmp file would mean that a write was not carried through to its final
            // name.
            Assert.DoesNotContain(folder.GetFiles(), f => f.Name.EndsWith(".tmp", StringComparison.Ordinal));

            // Starting on the first server's folder brings back its accounts and the last document
            // it stored, which lacks the money made during the outage.
            using var secondServer = RealServer.Start(firstServer.Folder);
            using (var second = OnlineHost.Start(secondServer.Url, device, files: files))
            {
                second.Click(second.Login().Button_Play!);
                second.WaitFor(second.InBattle, "the battle after the login");
                second.Frame();
                Assert.Equal(money, second.Find<Wallet>().GetMoney());
                Assert.Equal(record, second.Find<PlayerData>().recordLevel);
                Assert.Equal(Texts.Get("save.restored"), second.Find<OfflineMark>().toast!.text1!.text);
                // The copy goes away once the server has taken the upload. Closing earlier would
                // leave it open whether the third session's progress came from the server.
                second.WaitFor(() => !File.Exists(kept), "the server to acknowledge the kept copy");
                second.CloseLikeTheProgram();
            }

            // The server holds it now: another computer (nothing kept there) finds the same progress.
            using var third = OnlineHost.Start(secondServer.Url, device, files: new MemoryAppFiles());
            third.Click(third.Login().Button_Play!);
            third.WaitFor(third.InBattle, "the battle on another computer");
            third.Frame();
            Assert.Equal(money, third.Find<Wallet>().GetMoney());
            Assert.Equal(record, third.Find<PlayerData>().recordLevel);
        }
        finally
        {
            // Repeats the stop made above for the case that the test failed before reaching it;
            // the server has to be down before its neighbouring files are removed.
            firstServer.Stop();
            folder.Delete(recursive: true);
        }
    }
}
