namespace Tovu.Bench.Balance;

/// <summary>One run of a progression: from a fresh battle to the wall's fall (or the player quitting).</summary>
public sealed class RunRow
{
    public string strategy { get; set; } = "";
    public int seed { get; set; }
    public int run { get; set; }
    public int level_reached { get; set; }
    public double minutes { get; set; }
    public int first_wall_damage_level { get; set; }
    public int record_after { get; set; }
    /// <summary>"fell", or "quit" when a session ended the run (the break player).</summary>
    public string ended { get; set; } = "fell";
    /// <summary>Hours since the progression began (wall clock, breaks included) when the run ended.</summary>
    public double day_hours { get; set; }
    public long money_earned { get; set; }
    public long money_spent { get; set; }
    public int researches_started { get; set; }
    public int researches_gem_finished { get; set; }
    public int line_upgrades { get; set; }
    public int offers_taken { get; set; }
    public double longest_wait_s { get; set; }
    /// <summary>Tap damage over one hit of the strongest line's warrior, at the end of the run.</summary>
    public double tap_fraction { get; set; }
}

/// <summary>A moment of a run, every ten seconds of play.</summary>
public sealed record Sample(int Run, double Minutes, double DayHours, int Level, int Record, int Wall, int WallMax,
    long Money, int Gems, long Earned, long Spent);

/// <summary>A purchase that makes the player stronger, and what it cost.</summary>
public sealed record Purchase(int Run, double DayHours, string What, long Money, int Gems);

/// <summary>A bonus offer taken, and what it brought at once.</summary>
public sealed record OfferTaken(int Run, double DayHours, int RewardId, long Money, int Gems);

/// <summary>What one progression (one strategy, one seed) leaves for the report.</summary>
public sealed class Progression
{
    public string Strategy { get; set; } = "";
    public int Seed { get; set; }
    public double Hours { get; set; }
    public double PlayedMinutes { get; set; }
    public double WallSeconds { get; set; }
    public List<RunRow> Runs { get; set; } = new();
    public List<Sample> Samples { get; set; } = new();
    public List<Purchase> Purchases { get; set; } = new();
    public List<OfferTaken> Offers { get; set; } = new();
    /// <summary>Seconds of play between useful purchases, in order.</summary>
    public List<double> Gaps { get; set; } = new();
    public Dictionary<int, double> Cooldowns { get; set; } = new();
}
