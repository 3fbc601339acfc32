namespace StarRing.Persistence;

/// <summary>
/// The "Achievement" file in memory: the three best scores, best first, and whether each skill's achievement is
/// reached, keyed by the skill's code name in the file's order (the writer keeps that order).
/// </summary>
public sealed record Achievement
{
    public List<int> Scoreboard { get; init; } = [];

    public OrderedDictionary<string, bool> SkillMaxed { get; init; } = [];
}
