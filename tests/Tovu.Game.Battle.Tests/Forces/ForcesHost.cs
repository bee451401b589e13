using Tovu.Engine.Hosting;
using Tovu.Game.Economy;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Forces;

/// <summary>A battle of one quiet wave, past the first-start grant, with a chosen purse.</summary>
static class ForcesHost
{
    public static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    public static HeadlessHost StartWith(float money) => GameHost.Start(GameHost.WithLevels(Quiet), () =>
    {
        TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
        TovuPrefs.SetFloat(Wallet.MoneyKey, money);
    });

    public static WarriorsCoreUpgrade Line(HeadlessHost host, int id) => host.FindAll<WarriorsCoreUpgrade>().Single(l => l.id == id);
}
