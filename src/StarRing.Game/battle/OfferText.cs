using System.Globalization;
using StarRing.Art;

namespace StarRing.Battle;

/// <summary>
/// What a level-up card says under its caption: the grade the pick moves from and to, and what changes, in the
/// figures the pick really applies (the grade table <see cref="SkillGrades"/>, the damage of
/// <see cref="Skill.HurtAt"/> raised by the player's "Hurt" stat as the enemies take it, the active skills' own
/// constants). The texts with figures are format patterns, so a translation can be keyed by the pattern.
/// </summary>
public static class OfferText
{
    public const string GrantPattern = "新技能 Lv {0}";
    public const string GradePattern = "Lv {0} → {1}";
    public const string DamageLevelPattern = "伤害 Lv {0} → {1}";
    public const string ChargesPattern = "次数 {0} → {1}";

    public const string IntervalPattern = "间隔 {0} → {1} 秒";
    public const string DartsPattern = "飞镖 {0} → {1} 支";
    public const string LasersPattern = "激光 {0} → {1} 道";
    public const string RangePattern = "范围 +{0}%";
    public const string DamagePattern = "每击 {0} → {1}\n+{2}% 伤害";

    public const string HaloGrant = "环身屏障，触碰即伤";
    public const string CircleGrantPattern = "{0} 道激光环绕自身";
    public const string DartsGrantPattern = "每 {0} 秒射出 {1} 支飞镖";
    public const string BullGrantPattern = "每 {0} 秒一枚追踪导弹";
    public const string AirRaidGrantPattern = "每 {0} 秒一次空袭";
    public const string CrescentGrantPattern = "每 {0} 秒掷出一道月刃";

    public const string ChargePattern = "+1 次 · {0}";
    public const string RingWhat = "冲击环向外扩散";
    public const string FireWhatPattern = "喷火 {0} 秒";
    public const string FreezeWhatPattern = "冻结敌人 {0} 秒";

    /// <summary>Lasers on the ring, as the battle view builds it.</summary>
    public static int LaserCount => SkillArt.LaserCount;

    /// <summary>
    /// The state an offer is read against. For a passive skill: whether the player has it, its grade and damage
    /// level; for an active skill the charges it has now (0 when its button is spent). <see cref="HurtStat"/> is the
    /// player's "Hurt" level, which raises every hit.
    /// </summary>
    public readonly record struct State(bool Owned, int Grade, int DamageLevel, int Charges, int HurtStat);

    /// <summary>The card's two lines for entry <paramref name="e"/> offered with upgrade type
    /// <paramref name="v"/>: what the pick changes, the way <see cref="Upgrade.UpgradeAdd"/> and the HUD apply it.</summary>
    public static (string Grade, string Effect) Describe(Skills e, int v, State s)
    {
        if (e.SkillsType == 1)
        {
            return (Format(ChargesPattern, s.Charges, s.Charges + 1), ActiveEffect(e.SkillsName));
        }
        var name = e.SkillsName;
        if (!s.Owned)
        {
            return (Format(GrantPattern, 1), Grant(name));
        }
        if (v != 0 || s.Grade >= SkillGrades.Top)
        {
            var from = Hit(name, s.DamageLevel, s.HurtStat);
            var to = Hit(name, s.DamageLevel + 1, s.HurtStat);
            // Counted from the damage a skill starts a battle with, so no skill starts above level 0.
            var bought = s.DamageLevel - Skill.LevelOf(name, Skill.BaseHurt);
            return (Format(DamageLevelPattern, bought, bought + 1), Format(DamagePattern, Number(from), Number(to), Percent(to / from)));
        }
        return (Format(GradePattern, s.Grade, s.Grade + 1), GradeChange(name, s.Grade, s.Grade + 1));
    }

    /// <summary>What the skill does when it is first granted, at grade 1.</summary>
    public static string Grant(string skill) => skill switch
    {
        "Halo" => HaloGrant,
        "Circle" => Format(CircleGrantPattern, SkillGrades.Lasers(LaserCount, 1)),
        "Darts" => Format(DartsGrantPattern, Seconds(skill, 1), SkillGrades.DartsPerVolley(1)),
        "Bull" => Format(BullGrantPattern, Seconds(skill, 1)),
        "AirRaid" => Format(AirRaidGrantPattern, Seconds(skill, 1)),
        "Crescent" => Format(CrescentGrantPattern, Seconds(skill, 1)),
        _ => "",
    };

    /// <summary>What going from grade <paramref name="from"/> to <paramref name="to"/> changes: every setting of the
    /// grade table that differs between the two rows, one line each.</summary>
    public static string GradeChange(string skill, int from, int to)
    {
        var lines = new List<string>(2);
        if (SkillGrades.Interval(skill, from) is { } a && SkillGrades.Interval(skill, to) is { } b && a != b)
        {
            lines.Add(Format(IntervalPattern, Seconds(a), Seconds(b)));
        }
        if (skill == "Darts" && SkillGrades.DartsPerVolley(from) != SkillGrades.DartsPerVolley(to))
        {
            lines.Add(Format(DartsPattern, SkillGrades.DartsPerVolley(from), SkillGrades.DartsPerVolley(to)));
        }
        if (skill == "Circle")
        {
            lines.Add(Format(LasersPattern, SkillGrades.Lasers(LaserCount, from), SkillGrades.Lasers(LaserCount, to)));
        }
        if (skill == "Halo")
        {
            lines.Add(Format(RangePattern, Percent(SkillGrades.HaloScale(to) / SkillGrades.HaloScale(from))));
        }
        return string.Join('\n', lines);
    }

    /// <summary>What a pick of an active skill gives: one more charge of it.</summary>
    public static string ActiveEffect(string skill) => Format(ChargePattern, ActiveWhat(skill));

    /// <summary>What one use of an active skill does.</summary>
    public static string ActiveWhat(string skill) => skill switch
    {
        "Ring" => RingWhat,
        "File" => Format(FireWhatPattern, Number(Skill.FireBurn)),
        "Freezing" => Format(FreezeWhatPattern, Number(UIScript.FreezeSeconds)),
        _ => "",
    };

    /// <summary>Damage an enemy takes from one hit of the skill at damage level <paramref name="level"/>.</summary>
    public static float Hit(string skill, int level, int hurtStat) => Enemy.DamageAt(Skill.HurtAt(skill, level), hurtStat);

    /// <summary>How much larger a ratio makes something, in whole percent: 1.2 is 20.</summary>
    private static int Percent(float ratio) => (int)MathF.Round((ratio - 1f) * 100f, MidpointRounding.AwayFromZero);

    private static string Seconds(string skill, int grade) => Seconds(SkillGrades.Interval(skill, grade)!.Value);

    // Seconds always with a decimal, so a row of intervals reads alike: 2.0, 1.8, 0.25.
    private static string Seconds(float seconds) => seconds.ToString("0.0#", CultureInfo.InvariantCulture);

    /// <summary>A figure as a player reads it: whole, or with one decimal where it has one (19.5).</summary>
    public static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Format(string pattern, params object[] args) => string.Format(CultureInfo.InvariantCulture, pattern, args);
}
