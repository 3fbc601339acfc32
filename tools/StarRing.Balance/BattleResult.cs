namespace StarRing.Balance;

/// <summary>What one seeded battle came to. Times are seconds of play (offer panels left out); a level of −1 at
/// a checkpoint means the battle was over by then.</summary>
public sealed record BattleResult
{
    public int Seed { get; init; }

    /// <summary>Seconds to the first level-up; −1 if it never came.</summary>
    public float FirstLevelUp { get; init; } = -1f;

    /// <summary>The level at 1, 3, 5 and 10 minutes.</summary>
    public int[] LevelAt { get; init; } = [-1, -1, -1, -1];

    public float Survival { get; init; }

    /// <summary>The battle was still going at the time cap.</summary>
    public bool Capped { get; init; }

    /// <summary>Seconds to the first frame with the spawner's cap of live enemies reached; −1 if never. From then
    /// on the channels refill every gap at once (the shrink period has collapsed), so the crowd stays full.</summary>
    public float CrowdFull { get; init; } = -1f;

    public int FinalLevel { get; init; }

    public int Score { get; init; }

    /// <summary>Energy earned: one per defeated enemy.</summary>
    public int Energy { get; init; }

    /// <summary>What dealt the last blow: "tier 3", "charge", "tree", "Run", "parent body"; empty when capped.</summary>
    public string Cause { get; init; } = "";

    /// <summary>The bar lost to each kind of body, as a fraction of the full bar (heals not counted).</summary>
    public Dictionary<string, float> DamageBy { get; init; } = [];

    public int ParentsMet { get; init; }

    public int ParentsKilled { get; init; }

    /// <summary>Whole minutes from minute 15 on that were played to their end, and how many of them hurt.</summary>
    public int LateMinutes { get; init; }

    public int LateMinutesHurt { get; init; }

    /// <summary>Those late minutes in which the bar never fell (15 is the sixteenth minute of play).</summary>
    public int[] QuietMinutes { get; init; } = [];

    /// <summary>The skills the battle ended with and their grades, such as "Darts 5, Crescent 5": which builds
    /// outgrow what the rows send.</summary>
    public string Build { get; init; } = "";

    /// <summary>Offers taken (level-ups and chests alike) by minutes 5, 10, 15 and 20; −1 once the battle was over.</summary>
    public int[] OffersBy { get; init; } = [-1, -1, -1, -1];
}
