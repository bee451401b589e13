namespace Tovu.Bench.Balance;

/// <summary>
/// How a scripted player plays: how fast it clicks, whether it spends, whether it takes the bonus
/// offers, and how long it sits at the game before a break. Each is a small class so the report
/// and the goals can name it; what they do on screen lives in <see cref="Player"/>.
/// </summary>
public abstract class Strategy
{
    public abstract string Name { get; }
    /// <summary>Clicks a second on the field (0: the hands stay off the screen).</summary>
    public virtual float ClicksPerSecond => 3f;
    public virtual bool Spends => true;
    public virtual bool TakesOffers => false;
    /// <summary>Minutes of play before the player quits for a break; infinite for one long sitting.</summary>
    public virtual double SessionMinutes => double.PositiveInfinity;
    public virtual double BreakMinutes => 0;

    public static readonly string[] Names = { "idle", "clicker", "spender", "spender_offers", "breaks" };

    public static Strategy Of(string name) => name switch
    {
        "idle" => new Idle(),
        "clicker" => new Clicker(),
        "spender" => new Spender(),
        "spender_offers" => new SpenderTakingOffers(),
        "breaks" => new PlayerWithBreaks(),
        _ => throw new ArgumentException($"unknown strategy \"{name}\"; the strategies are {string.Join(", ", Names)}"),
    };
}

/// <summary>Watches: never clicks, never buys; restarts after each fall.</summary>
public sealed class Idle : Strategy
{
    public override string Name => "idle";
    public override float ClicksPerSecond => 0f;
    public override bool Spends => false;
}

/// <summary>Clicks three times a second (boss coins first) and buys nothing.</summary>
public sealed class Clicker : Strategy
{
    public override string Name => "clicker";
    public override bool Spends => false;
}

/// <summary>
/// Clicks three times a second and spends once a second: the cheapest idle research, towers on
/// free slots, a rampage on a crowd, then the cheapest line upgrade; collects chest gold and the
/// away earnings; finishes a long research with gems when it holds enough.
/// </summary>
public sealed class Spender : Strategy
{
    public override string Name => "spender";
}

/// <summary>The spender that also takes every bonus offer off its rest when it does any good.</summary>
public sealed class SpenderTakingOffers : Strategy
{
    public override string Name => "spender_offers";
    public override bool TakesOffers => true;
}

/// <summary>The spender, playing fifteen minutes at a time with three quarters of an hour away between.</summary>
public sealed class PlayerWithBreaks : Strategy
{
    public override string Name => "breaks";
    public override double SessionMinutes => 15;
    public override double BreakMinutes => 45;
}
