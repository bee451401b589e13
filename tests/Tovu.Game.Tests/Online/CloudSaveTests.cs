/*
 * Plays whole sessions against a real server to show that progress outlives a restart, a continue
 * and a closed program. Each test enters a battle through the login screen, changes the wallet or
 * the level, leaves the battle and compares what the next one holds. The local store is filled
 * from the server at login, so an upload has to be complete before the program closes or the next
 * login begins. Two further tests cover the return to base, which skips the login, and the refusal
 * of a taken account.
 */
using Tovu.Engine;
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
        // Both runs share this protected store, as two runs on one device would; the second finds
        // the account name in it and opens as a login instead of a registration.
        var device = new MemoryProtectedStore();

        var first = OnlineHost.Start(server.Url, device);
        Assert.True(first.Login().isReg);
        first.EnterBattle("new.player@tovu.kr", "처음 비밀번호");
        Assert.NotEqual(0, Constant.userId);
        var playerId = Constant.userId;
        first.Find<Wallet>().SetMoney(250f);
        first.Find<PlayerData>().SetLevel();
        // Read back after both changes, so the later comparison rests on what the wallet really
        // held and not on the 250 set above.
        var money = first.Find<Wallet>().GetMoney();
        Assert.Equal(1, TovuPrefs.GetInt(PlayerData.RecordLevelKey));
        // A full period makes the upload due, and the wait lets the server answer before the
        // program is closed.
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
        // afterwards must have come from the server.
        Assert.Equal(0, TovuPrefs.Count);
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
        host.WaitForUploads();

        // Well inside the next period: only the upload before the reload can carry this.
        host.Find<Wallet>().SetMoney(777f);
        // Kept for the comparison after the reload, when this wallet no longer exists.
        var money = host.Find<Wallet>().GetMoney();
        host.Find<GameUI>().RestartGame(0);
        host.Frames(2);
        Assert.True(host.OnLoginScreen());
        Assert.False(host.Login().isReg);

        host.Click(host.Login().Button_Play!);
        host.WaitFor(host.InBattle, "the battle after the login");
        host.Frame();
        Assert.Equal(money, host.Find<Wallet>().GetMoney());
        Assert.Equal(2, GameUI.gameCouner);
    }

    [Fact]
    public void A_continue_survives_its_reload_through_the_login_screen()
    {
        using var server = RealServer.Start();
        using var host = OnlineHost.Start(server.Url);
        host.EnterBattle("again@tovu.kr", "pw");
        // The level is kept in two objects; both are set to 6 and both are checked after the
        // reload.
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
        // The saved wave is used up by the continue; if the key stayed, a later battle would find
        // it again.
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
        // The battle was already showing before the call, so only a different GameUI object proves
        // that the scene was loaded anew.
        Assert.NotSame(ui, host.Find<GameUI>());
    }

    [Fact]
    public void The_server_refusal_of_a_taken_account_is_toasted_and_the_form_stays()
    {
        using var server = RealServer.Start();
        // The first player's host is disposed here while the server runs on, which leaves the
        // account registered. The second host gets no shared device store, so its form opens for
        // registration.
        using (var owner = OnlineHost.Start(server.Url)) owner.EnterBattle("taken@tovu.kr", "pw");

        using var host = OnlineHost.Start(server.Url);
        var login = host.Login();
        host.Press("taken@tovu.kr", "other");
        host.WaitFor(() => !login.requestUnderWay, "the answer");
        Assert.Equal("이미 등록된 계정입니다", login.tipCom!.text1!.text);
        Assert.True(login.tipCom.gameObject.ActiveSelf);
        Assert.True(host.OnLoginScreen());
        Assert.True(login.isReg);
        // A refused registration must leave no player id behind, since uploads would go out under
        // it.
        Assert.Equal(0, Constant.userId);
    }
}
