using System.Diagnostics;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;
using Tovu.Game;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;
using Tovu.Game.Tests.Scenes;

namespace Tovu.Bench.Balance;

/// <summary>
/// Plays one progression of a strategy in the headless host: a run until the wall falls, the next
/// run, and so on for the simulated time. It reads the scene as a player reads the screen (the
/// wall's health, the prices, the offers off their rest) and presses the same buttons. Game time
/// drives the wall clock, so offer rests and research run as for a player at the game; a break
/// closes the game (the stamp and the timers saved as on quit), lets the clock run on without
/// frames and opens it again with the same save, so the away clock pays what it owes.
/// </summary>
public sealed class Player
{
    static readonly int[] TowerOrder = { Tower.Money, Tower.Money, Tower.Heal, Tower.Attack };
    const float CrowdDistance = 9f;
    const int Crowd = 7;
    static readonly DateTime Epoch = new(2026, 12, 18, 9, 0, 0);

    readonly Strategy _strategy;
    readonly int _seed;
    readonly double _hours;
    readonly float _frameSeconds;
    readonly Progression _out;

    HeadlessHost _host = null!;
    double _sessionStartWall;   // seconds of wall clock since the epoch at the session's start
    double _sessionStartGame;   // the host's unscaled clock at the session's start
    double _playedBefore;       // seconds of play in earlier sessions

    // The run in progress.
    int _run = 1;
    double _runStartPlay;
    int _firstDamageLevel;
    long _earned, _spent;
    int _researches, _gemFinished, _lineUpgrades, _offers, _built;
    double _longestWait, _lastPurchasePlay;
    long _lastMoney;
    long _spentSinceLook;

    public Player(Strategy strategy, int seed, double hours, float frameSeconds)
    {
        _strategy = strategy;
        _seed = seed;
        _hours = hours;
        _frameSeconds = frameSeconds;
        _out = new Progression { Strategy = strategy.Name, Seed = seed, Hours = hours };
    }

    double Wall => _sessionStartWall + (_host.App.Clock.unscaledTime - _sessionStartGame);
    double Played => _playedBefore + (_host.App.Clock.unscaledTime - _sessionStartGame);
    double DayHours => Wall / 3600.0;

    public Progression PlayDay()
    {
        var watch = Stopwatch.StartNew();
        var end = _hours * 3600.0;
        string? save = null;
        var wall = 0.0;
        while (wall < end)
        {
            Open(save, wall);
            var sessionEnd = Math.Min(end, wall + _strategy.SessionMinutes * 60.0);
            PlaySession(sessionEnd);
            var sessionPlayed = _host.App.Clock.unscaledTime - _sessionStartGame;
            wall = Wall;
            // The run in progress is lost when the game closes: the level starts again at the next launch.
            // A run cut by the end of the simulated time is left out.
            if (wall < end) EndRun("quit");
            save = Close();
            _playedBefore += sessionPlayed;
            if (wall >= end) break;
            wall += _strategy.BreakMinutes * 60.0;
        }
        _out.PlayedMinutes = _playedBefore / 60.0;
        _out.WallSeconds = watch.Elapsed.TotalSeconds;
        return _out;
    }

    void Open(string? save, double wall)
    {
        _host = HeadlessHost.Start(new TovuGame { Content = Shipped }, new AppOptions { Seed = _seed * 7919 + _out.Runs.Count });
        _sessionStartWall = wall;
        _sessionStartGame = _host.App.Clock.unscaledTime;
        var host = _host;
        var startWall = wall;
        var startGame = _sessionStartGame;
        WallClock.Now = () => Epoch.AddSeconds(startWall + (host.App.Clock.unscaledTime - startGame));
        if (save != null) TovuPrefs.LoadFromJson(save);
        _host.FrameSeconds = _frameSeconds;
        _host.LoadScene(0);
        _host.Frame();
        _host.Frame();
        if (_out.Cooldowns.Count == 0)
            foreach (var o in _host.FindAll<BonusOffer>(includeInactive: true)) _out.Cooldowns[o.rewardId] = o.cooldown;
        var earn = _host.Find<EarnBuild>();
        if (earn.IsWindowOpen && _strategy.Spends)
        {
            // The away window: the offer doubles what it shows, else the collect button takes it once.
            var twice = _host.FindAll<BonusOffer>(includeInactive: true).FirstOrDefault(o => o.rewardId == 27);
            if (_strategy.TakesOffers && twice is { IsReady: true }) TakeOffer(twice, _host.Find<Wallet>());
            else earn.CloseWindow();
        }
        _lastMoney = _host.Find<Wallet>().GetMoney();
        _hand = new Hand(_host, _strategy.ClicksPerSecond);
        _built = 0;
    }

    string Close()
    {
        _host.Find<TimeLastSession>().SaveTime();
        _host.Find<SaveTimers>().SaveTimerEvent();
        var save = TovuPrefs.ToJson();
        _host.Dispose();
        return save;
    }

    Hand _hand = null!;
    static ContentTables? _shipped;
    static ContentTables Shipped => _shipped ??= ContentTables.Load(ContentTables.DefaultFolder);

    void PlaySession(double sessionEndWall)
    {
        var startGame = _host.App.Clock.unscaledTime;
        double nextLook = 1, nextSample = 0;
        var frontZ = Shipped.Forces.lines.Max(l => l.warriors.Max(w => w.at[1]));
        while (Wall < sessionEndWall)
        {
            var now = _host.App.Clock.unscaledTime - startGame;
            if (now >= nextSample)
            {
                nextSample += 10;
                Sample();
            }
            _hand.Tick((float)now);
            if (now >= nextLook)
            {
                nextLook += 1;
                Look(frontZ);
            }
            _host.Frame();
        }
    }

    void Sample()
    {
        var player = _host.Find<PlayerData>();
        var wallet = _host.Find<Wallet>();
        var wall = _host.Find<MainBuild>();
        _out.Samples.Add(new Sample(_run, (Played - _runStartPlay) / 60.0, DayHours, player.level + 1, player.recordLevel + 1,
            wall.health, wall.MaxHealth, wallet.GetMoney(), wallet.GetGems(), _earned, _spent));
    }

    /// <summary>Once a second, as a player glances at the screen.</summary>
    void Look(float frontZ)
    {
        var wallet = _host.Find<Wallet>();
        var player = _host.Find<PlayerData>();
        var wall = _host.Find<MainBuild>();
        CountEarnings(wallet);
        if (_firstDamageLevel == 0 && wall.health < wall.MaxHealth) _firstDamageLevel = player.level + 1;

        if (MainBuild.Isdead)
        {
            var resume = _host.FindAll<BonusOffer>(includeInactive: true).FirstOrDefault(o => o.rewardId == 14);
            if (_strategy.TakesOffers && resume is { IsReady: true })
            {
                TakeOffer(resume, wallet);
                _host.Frames(2);
                Rebind();
                return;
            }
            EndRun("fell");
            _host.Find<GameUI>().RestartGame(0);
            _host.Frames(2);
            Rebind();
            _built = 0;
            return;
        }
        if (!_strategy.Spends) return;

        var bought = false;
        var slots = _host.FindAll<UpgradeDetails>();
        var crowd = 0;
        foreach (var e in _host.FindAll<Enemy>())
            if (!e.isdead && e.transform.position.Z < frontZ + CrowdDistance) crowd++;

        // Offers first, so what they grant is counted before the money is spent.
        if (_strategy.TakesOffers)
            foreach (var offer in _host.FindAll<BonusOffer>(includeInactive: true))
            {
                if (!offer.IsReady || !Useful(offer.rewardId, slots, crowd)) continue;
                if (offer.available?.Invoke() == false) continue;
                var held = Held();
                TakeOffer(offer, wallet);
                if (offer.rewardId is >= 17 and <= 26 && offer.rewardId % 2 == 1) { _researches++; bought = true; }
                // A free line level, tower or rampage is the same gain as a bought one, so it ends a wait as a purchase does.
                else if (Held() > held) bought = true;
            }
        foreach (var slot in slots)
            if (slot.IsRunning && !slot.IsMaxed && slot.timer > 600f && wallet.GetGems() >= slot.gemPrice[slot.Level])
            {
                var gems = slot.gemPrice[slot.Level];
                slot.GemUpgradeProcess();
                _gemFinished++;
                _out.Purchases.Add(new Purchase(_run, DayHours, "research (gems)", 0, gems));
            }

        var cheapest = slots.Where(s => !s.IsRunning && !s.IsMaxed).OrderBy(s => s.GetCurrentPrice()).FirstOrDefault();
        if (cheapest != null && wallet.GetMoney() >= cheapest.GetCurrentPrice())
        {
            var price = cheapest.GetCurrentPrice();
            cheapest.Upgrade();
            Spend("research", price);
            _researches++;
            bought = true;
        }
        var towers = _host.Find<TowerWrapper>();
        var free = Array.IndexOf(towers.towersBusy, 0);
        if (free >= 0 && _built < TowerOrder.Length && wallet.GetMoney() >= towers.PriceOf(TowerOrder[_built]))
        {
            var price = towers.PriceOf(TowerOrder[_built]);
            towers.ActivateTowerButtonsWrapper(free);
            towers.ActivateTower(TowerOrder[_built]);
            _built++;
            Spend("towers", price);
            bought = true;
        }
        var rampage = _host.Find<Rampage>();
        var lines = _host.FindAll<WarriorsCoreUpgrade>().OrderBy(l => l.id).ToArray();
        if (crowd >= Crowd)
            for (var id = 0; id < lines.Length; id++)
            {
                if (rampage.IsRaging(id) || wallet.GetMoney() < rampage.price[id]) continue;
                var price = rampage.price[id];
                rampage.RampageButtonLine(id);
                Spend("rampage", price);
                bought = true;
                break;
            }
        while (lines.Length > 0)
        {
            var line = lines.MinBy(l => l.GetCurrentPrice())!;
            var price = line.GetCurrentPrice();
            if (wallet.GetMoney() < price) break;
            line.Upgrade();
            Spend("lines", price);
            _lineUpgrades++;
            bought = true;
        }
        var chest = _host.FindAll<ChestPickUp>().FirstOrDefault();
        if (chest != null)
        {
            var spawner = _host.Find<RandomChest>();
            spawner.OpenChestWindow();
            EngineObject.Destroy(chest.gameObject);
            spawner.AdsGetGold();
        }
        if (bought)
        {
            var gap = Played - _lastPurchasePlay;
            _out.Gaps.Add(gap);
            _longestWait = Math.Max(_longestWait, gap);
            _lastPurchasePlay = Played;
        }
        CountEarnings(wallet);
    }

    /// <summary>How much of what money buys in a run the player holds: line levels, built towers and raging lines.</summary>
    int Held()
    {
        var n = 0;
        foreach (var line in _host.FindAll<WarriorsCoreUpgrade>()) n += line.currentLevel;
        foreach (var busy in _host.Find<TowerWrapper>().towersBusy) n += busy;
        var rampage = _host.Find<Rampage>();
        for (var id = 0; id < 2; id++)
            if (rampage.IsRaging(id)) n++;
        return n;
    }

    /// <summary>Money that came in since the last look: the wallet's rise plus what was spent meanwhile.</summary>
    void CountEarnings(Wallet wallet)
    {
        var money = (long)wallet.GetMoney();
        var came = money - _lastMoney + _spentSinceLook;
        if (came > 0) _earned += came;
        _spentSinceLook = 0;
        _lastMoney = money;
    }

    void Spend(string what, long price)
    {
        _spent += price;
        _spentSinceLook += price;
        _out.Purchases.Add(new Purchase(_run, DayHours, what, price, 0));
    }

    void TakeOffer(BonusOffer offer, Wallet wallet)
    {
        long money = wallet.GetMoney();
        var gems = wallet.GetGems();
        offer.Take();
        _offers++;
        // What came at once: the rest (a research started, a rampage) shows in the run's figures.
        var w = _host.Find<Wallet>();
        _out.Offers.Add(new OfferTaken(_run, DayHours, offer.rewardId, w.GetMoney() - money, w.GetGems() - gems));
    }

    void Rebind()
    {
        _hand = new Hand(_host, _strategy.ClicksPerSecond);
        _lastMoney = _host.Find<Wallet>().GetMoney();
    }

    void EndRun(string how)
    {
        var player = _host.Find<PlayerData>();
        var lines = _host.FindAll<WarriorsCoreUpgrade>(includeInactive: true);
        var hit = lines.Length == 0 ? 1 : Math.Max(1, lines.Max(l => l.CurrentStats.Attack));
        _longestWait = Math.Max(_longestWait, _strategy.Spends ? Played - _lastPurchasePlay : 0);
        _out.Runs.Add(new RunRow
        {
            strategy = _strategy.Name, seed = _seed, run = _run,
            level_reached = player.level + 1,
            minutes = Math.Round((Played - _runStartPlay) / 60.0, 2),
            first_wall_damage_level = _firstDamageLevel,
            record_after = Math.Max(player.recordLevel, player.level) + 1,
            ended = how,
            day_hours = Math.Round(DayHours, 3),
            money_earned = _earned, money_spent = _spent,
            researches_started = _researches, researches_gem_finished = _gemFinished,
            line_upgrades = _lineUpgrades, offers_taken = _offers,
            longest_wait_s = Math.Round(_longestWait, 1),
            tap_fraction = Math.Round(TapDamage.TapDamageValue / (double)hit, 3),
        });
        _run++;
        _runStartPlay = Played;
        _firstDamageLevel = 0;
        _earned = _spent = 0;
        _researches = _gemFinished = _lineUpgrades = _offers = 0;
        _longestWait = 0;
    }

    /// <summary>Whether taking the offer now does the player any good.</summary>
    static bool Useful(int id, UpgradeDetails[] slots, int crowd)
    {
        UpgradeDetails? Slot(int i) => slots.FirstOrDefault(s => s.Id == Shipped.Economy.Research.slots[i].id);
        return id switch
        {
            14 => false, // the continue is taken only after a fall
            27 => false, // the away window's double, taken when the window opens
            2 or 12 or 13 => crowd >= Crowd,
            >= 17 and <= 26 when (id - 17) % 2 == 0 => Slot((id - 17) / 2) is { IsRunning: false, IsMaxed: false },
            >= 17 and <= 26 => Slot((id - 17) / 2) is { IsRunning: true } s && s.timer > 60f,
            _ => true,
        };
    }

    /// <summary>The clicking hand: a boss's coin first, then a living boss, then the enemy nearest the wall.</summary>
    sealed class Hand(HeadlessHost host, float clicksPerSecond)
    {
        readonly float _interval = clicksPerSecond > 0 ? 1f / clicksPerSecond : float.PositiveInfinity;
        float _nextClick = clicksPerSecond > 0 ? 1f / clicksPerSecond : float.PositiveInfinity;
        float _offset = -1;

        public void Tick(float now)
        {
            // The defeat window covers the field: taps there would press its restart button.
            if (_interval == float.PositiveInfinity || MainBuild.Isdead) return;
            if (_offset < 0) _offset = now;
            if (now - _offset < _nextClick) return;
            _nextClick += _interval;
            if (TapAim.Of(host) is { } point)
            {
                var p = Camera.main!.WorldToScreenPoint(point);
                host.Tap(new System.Numerics.Vector2(p.X, p.Y));
            }
        }
    }
}
