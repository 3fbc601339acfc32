/*
 * Turns finished battles into a Markdown table and the plain-text sections below it. Format goes
 * over the rows twice, first for the table and then for causes of death and late-game detail, and
 * ends with one Progression line per pilot. A −1 in a result means the moment never came, so such
 * battles are left out of that median, and in most of these columns the number that remain follows
 * in brackets. Each row must hold at least one battle, because the averages, ranges and medians
 * fail on an empty list; Program drops empty rows beforehand.
 */
using System.Globalization;
using System.Text;

namespace StarRing.Balance;

/// <summary>The table <c>scripts/balance</c> prints: one row per pilot and stat setting over its seeds, the
/// causes of death, and the estimate of battles to buy every stat to the top.</summary>
public static class Report
{
    /// <summary>Energy to buy all four stats from 0 to 10 (100 × L + 100 for each level L), and the part of it
    /// that buys levels 0 to 4.</summary>
    public const int EnergyToMax = 4 * 5500;

    /// <summary>
    /// Per stat 100 + 200 + 300 + 400 + 500 = 1500, so 6000 for four stats, which leaves 16000 for
    /// levels 5 to 9.
    /// </summary>
    public const int EnergyToFive = 4 * 1500;

    /// <summary>
    /// Rows and battles are printed in the order given, so the caller must sort the battles by seed
    /// for the "survival by seed" line to hold true.
    /// </summary>
    public static string Format(IReadOnlyList<(Setting Setting, IReadOnlyList<BattleResult> Battles)> rows, float capSeconds)
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine(c, $"battles capped at {capSeconds / 60f:0.#} min; times are minutes:seconds of play; medians unless said");
        text.AppendLine();
        text.AppendLine("| pilot | stats | seeds | 1st level-up | lv 1m | lv 3m | lv 5m | lv 10m | survival (range) | capped | crowd full | score | energy (mean) | kills/min | parents met/killed | hurt min ≥15 | offers by 5/10/15/20m | battles to max |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (setting, battles) in rows)
        {
            var survival = battles.Select(b => b.Survival).ToList();
            var leveled = battles.Where(b => b.FirstLevelUp >= 0f).Select(b => b.FirstLevelUp).ToList();
            var energy = battles.Average(b => b.Energy);
            // Minutes are pooled over the row, so kills/min is total kills over total time and
            // long battles weigh more than short ones.
            var minutes = battles.Sum(b => b.Survival) / 60f;
            var late = battles.Sum(b => b.LateMinutes);
            text.Append(c, $"| {setting.Pilot} | {setting.StatsLabel} | {battles.Count} | ");
            // With 17 of 20 battles levelled, the cell reads like "0:42 (17)".
            text.Append(leveled.Count == 0 ? "never" : Clock(Median(leveled)) + (leveled.Count < battles.Count ? $" ({leveled.Count})" : ""));
            for (var k = 0; k < 4; k++)
            {
                // Only battles still going at checkpoint k count, so a late column describes the
                // survivors and not the whole row.
                var alive = battles.Where(b => b.LevelAt[k] >= 0).Select(b => (float)b.LevelAt[k]).ToList();
                text.Append(" | ").Append(alive.Count == 0 ? "–" : Median(alive).ToString("0.#", c) + (alive.Count < battles.Count ? $" ({alive.Count})" : ""));
            }
            text.Append(c, $" | {Clock(Median(survival))} ({Clock(survival.Min())}–{Clock(survival.Max())})");
            text.Append(c, $" | {battles.Count(b => b.Capped)}");
            var full = battles.Where(b => b.CrowdFull >= 0f).Select(b => b.CrowdFull).ToList();
            text.Append(full.Count == 0 ? " | –" : " | " + Clock(Median(full)) + (full.Count < battles.Count ? $" ({full.Count})" : ""));
            text.Append(c, $" | {Median(battles.Select(b => (float)b.Score).ToList()):0}");
            text.Append(c, $" | {energy:0}");
            text.Append(c, $" | {(minutes > 0 ? battles.Sum(b => b.Energy) / minutes : 0):0}");
            text.Append(c, $" | {battles.Sum(b => b.ParentsMet)}/{battles.Sum(b => b.ParentsKilled)}");
            text.Append(late == 0 ? " | –" : string.Create(c, $" | {battles.Sum(b => b.LateMinutesHurt)}/{late}"));
            text.Append(" | ").Append(string.Join("/", Enumerable.Range(0, 4).Select(k => Offers(battles, k))));
            // Uses this row's own mean throughout: at 440 energy a battle, 22000 / 440 gives 50. A
            // row that earned nothing shows infinity.
            text.Append(c, $" | {(energy > 0 ? EnergyToMax / energy : double.PositiveInfinity):0.#} |");
            text.AppendLine();
        }

        text.AppendLine();
        text.AppendLine("causes of death (battles):");
        foreach (var (setting, battles) in rows)
        {
            // Capped battles have an empty cause, so these counts can add up to less than the
            // number of seeds.
            var causes = battles.Where(b => b.Cause.Length > 0).GroupBy(b => b.Cause).OrderByDescending(g => g.Count())
                .Select(g => string.Create(c, $"{g.Key} {g.Count()}"));
            var ring = battles.Count(b => b.Cause == "tree" && b.Survival < 600f);
            // Divided by all battles of the row, including those the body never hurt: half a bar
            // lost in 2 of 4 battles prints 0.25. Since heals are not subtracted, the sum can pass
            // one full bar.
            var hurt = battles.SelectMany(b => b.DamageBy).GroupBy(d => d.Key).OrderByDescending(g => g.Sum(d => d.Value))
                .Select(g => string.Create(c, $"{g.Key} {g.Sum(d => d.Value) / battles.Count:0.00}"));
            text.AppendLine(c, $"  {setting.Pilot}, {setting.StatsLabel}: {string.Join(", ", causes)}{(ring > 0 ? $" (ring deaths before 10 min: {ring})" : "")}");
            text.AppendLine(c, $"    bars lost per battle to: {string.Join(", ", hurt)}");
            // A plus sign marks a battle stopped by the cap, whose real survival would be longer.
            text.AppendLine(c, $"    survival by seed: {string.Join(" ", battles.Select(b => Clock(b.Survival) + (b.Capped ? "+" : "")))}");
            if (Quiet(battles) is { } quiet)
            {
                text.AppendLine(c, $"    quiet minutes from 15 (battles quiet/playing it): {quiet}");
                // At the cap the spawner sends nothing new, waves included: a quiet minute there is a crowd held off.
                var quietMinutes = battles.Sum(b => b.QuietMinutes.Length);
                // Minute m ends at (m + 1) × 60 s, so the minute in which the crowd fills counts
                // too: with the cap reached at 930 s, minute 15 ends at 960 s and is included.
                var atCap = battles.Sum(b => b.QuietMinutes.Count(m => b.CrowdFull >= 0f && (m + 1) * 60f > b.CrowdFull));
                text.AppendLine(c, $"    of them after the crowd first filled the cap: {atCap} of {quietMinutes}");
            }
            // Lists battles with at least three late minutes, all of them quiet.
            foreach (var b in battles.Where(b => b.LateMinutes >= 3 && b.QuietMinutes.Length == b.LateMinutes))
            {
                text.AppendLine(c, $"    never hurt from 15: seed {b.Seed}, {Clock(b.Survival)}{(b.Capped ? "+" : "")}, level {b.FinalLevel}{(b.Build.Length > 0 ? ", " + b.Build : "")}");
            }
        }

        var progression = rows.GroupBy(r => r.Setting.Pilot).Select(g => Progression(g.Key, g.ToList())).Where(s => s != null).ToList();
        if (progression.Count > 0)
        {
            text.AppendLine();
            text.AppendLine("battles to max every stat, buying as the energy comes (levels 0-4 at the stats-0 rate, 5-9 at the stats-5 rate):");
            foreach (var line in progression)
            {
                text.AppendLine("  " + line);
            }
        }
        return text.ToString();
    }

    private static string? Progression(string pilot, List<(Setting Setting, IReadOnlyList<BattleResult> Battles)> rows)
    {
        // The rows are value tuples, so a missing row comes back as a default tuple and only its
        // Battles is null; that is what the test below relies on.
        var zero = rows.FirstOrDefault(r => r.Setting.StatsLabel == "all 0").Battles;
        var five = rows.FirstOrDefault(r => r.Setting.StatsLabel == "all 5").Battles;
        if (zero == null || five == null)
        {
            return null;
        }
        // With means of 200 and 800 energy this is 6000 / 200 + 16000 / 800 = 50 battles. The
        // floor of 1 avoids dividing by zero when a row earned nothing.
        var battles = (EnergyToFive / Math.Max(1.0, zero.Average(b => b.Energy))) +
            ((EnergyToMax - EnergyToFive) / Math.Max(1.0, five.Average(b => b.Energy)));
        return string.Create(CultureInfo.InvariantCulture, $"{pilot}: {battles:0.#}");
    }

    /// <summary>The median offers taken by checkpoint <paramref name="k"/> over the battles still going then;
    /// battles kept before this figure existed count as over.</summary>
    private static string Offers(IReadOnlyList<BattleResult> battles, int k)
    {
        // The "auto" pilot's offers are not counted and stay −1, so its cells show dashes.
        var alive = battles.Where(b => b.OffersBy is { Length: 4 } o && o[k] >= 0).Select(b => (float)b.OffersBy[k]).ToList();
        return alive.Count == 0 ? "–" : Median(alive).ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>For each minute from 15 on that some battle played to its end, how many of those battles took no
    /// damage in it: where in the late game the pressure lets up. Null when no battle got that far.</summary>
    private static string? Quiet(IReadOnlyList<BattleResult> battles)
    {
        // One past the last minute played to its end: three late minutes give 18, for minutes 15
        // to 17.
        var last = battles.Max(b => 15 + b.LateMinutes);
        if (last == 15)
        {
            return null;
        }
        // An item such as "16 2/5" says that five battles played minute 16 to its end and two of
        // them were not hurt in it.
        return string.Join(", ", Enumerable.Range(15, last - 15).Select(m => string.Create(CultureInfo.InvariantCulture,
            $"{m} {battles.Count(b => b.QuietMinutes.Contains(m))}/{battles.Count(b => 15 + b.LateMinutes > m)}")));
    }

    /// <summary>
    /// Sorts the caller's list in place, so pass a list made for the purpose. It must not be empty;
    /// an even count gives the mean of the two middle values.
    /// </summary>
    private static float Median(List<float> values)
    {
        values.Sort();
        var n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[(n / 2) - 1] + values[n / 2]) / 2f;
    }

    private static string Clock(float seconds)
    {
        // Rounding comes before the split into minutes and seconds, so 59.6 prints 1:00 and not
        // 0:60.
        var s = (int)MathF.Round(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
