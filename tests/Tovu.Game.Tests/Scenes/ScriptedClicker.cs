using Tovu.Engine.Hosting;
using Tovu.Engine.Timing;
using Tovu.Game.Battle;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Scenes;

/// <summary>
/// A player who clicks: a fixed number of clicks a second, each on a boss's coin, else on a
/// living boss, else on the living enemy nearest the wall, aimed at its chest. Plays a fresh run
/// until the wall falls. With <c>casts</c> it also uses the spell row (<see cref="SpellCaster"/>).
/// </summary>
static class ScriptedClicker
{
    public sealed record Outcome(int LevelShown, float Seconds, int Kills, bool Fell, IReadOnlyList<(float Seconds, int Money, int Level)> MoneyCurve)
    {
        public int Casts { get; init; }
        /// <summary>Casts per spell id, for the log.</summary>
        public string CastsById { get; init; } = "";
    }

    public static Outcome Play(float clicksPerSecond, float maxSeconds = 900f, int seed = 1, bool casts = false)
    {
        using var host = HeadlessHost.Start(new TovuGame { Content = GameHost.Shipped }, new AppOptions { Seed = seed });
        host.FrameSeconds = 1f / 30f;
        host.LoadScene(0);
        host.Frame();
        var player = host.Find<PlayerData>();
        var wallet = host.Find<Wallet>();
        var meter = host.Find<Tovu.Game.Spells.RandomSpell>();
        var hand = new Hand(host, clicksPerSecond);
        var curve = new List<(float, int, int)>();
        var nextSample = 0f;
        var start = Time.time;
        var caster = casts ? new SpellCaster(host) : null;
        while (!MainBuild.Isdead && Time.time - start < maxSeconds)
        {
            caster?.Think();
            var now = Time.time - start;
            if (now >= nextSample)
            {
                curve.Add((now, wallet.GetMoney(), player.level + 1));
                nextSample += 60f;
            }
            hand.Tick(now);
            host.Frame();
        }
        curve.Add((Time.time - start, wallet.GetMoney(), player.level + 1));
        return new Outcome(player.level + 1, Time.time - start, meter.progressCounter, MainBuild.Isdead, curve)
        {
            Casts = caster?.Casts ?? 0,
            CastsById = caster == null ? "" : string.Join(", ", caster.ById.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}")),
        };
    }

    /// <summary>The clicking hand.</summary>
    internal sealed class Hand(HeadlessHost host, float clicksPerSecond)
    {
        readonly float _interval = clicksPerSecond > 0 ? 1f / clicksPerSecond : float.PositiveInfinity;
        float _nextClick = clicksPerSecond > 0 ? 1f / clicksPerSecond : float.PositiveInfinity;

        public void Tick(float now)
        {
            if (now < _nextClick) return;
            _nextClick += _interval;
            if (TapAim.Of(host) is { } point)
            {
                host.Tap(GameHost.ScreenPointOf(point));
                host.Frame();
            }
        }
    }
}
