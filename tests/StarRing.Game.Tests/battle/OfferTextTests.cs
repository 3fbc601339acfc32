using StarRing.Battle;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Battle;

/// <summary>What each kind of level-up card says, for every grade: a new skill, each grade step of each passive
/// skill, a damage upgrade (chosen, or forced at the top grade) and an active skill's charge.</summary>
public sealed class OfferTextTests
{
    private static readonly List<Skills> s_catalogue = GlobalAttr.Skillss();

    public static TheoryData<string, int, bool, int, int, int, int, string, string> Cards => new()
    {
        // skill, type, owned, grade, damage level, charges, "Hurt" stat → grade line, effect
        { "Halo", 0, false, 1, 0, 0, 0, "新技能 Lv 1", "环身屏障，触碰即伤" },
        { "Circle", 1, false, 1, 0, 0, 0, "新技能 Lv 1", "1 道激光环绕自身" },
        { "Darts", 0, false, 1, 1, 0, 0, "新技能 Lv 1", "每 0.25 秒射出 1 支飞镖" },
        { "Bull", 1, false, 1, 0, 0, 0, "新技能 Lv 1", "每 2.0 秒一枚追踪导弹" },
        { "AirRaid", 0, false, 1, 0, 0, 0, "新技能 Lv 1", "每 4.0 秒一次空袭" },
        { "Crescent", 0, false, 1, 0, 0, 0, "新技能 Lv 1", "每 3.0 秒掷出一道月刃" },

        { "Halo", 0, true, 1, 0, 0, 0, "Lv 1 → 2", "范围 +20%" },
        { "Halo", 0, true, 2, 0, 0, 0, "Lv 2 → 3", "范围 +17%" },
        { "Halo", 0, true, 3, 0, 0, 0, "Lv 3 → 4", "范围 +14%" },
        { "Halo", 0, true, 4, 0, 0, 0, "Lv 4 → 5", "范围 +13%" },
        { "Circle", 0, true, 1, 0, 0, 0, "Lv 1 → 2", "激光 1 → 2 道" },
        { "Circle", 0, true, 2, 0, 0, 0, "Lv 2 → 3", "激光 2 → 4 道" },
        { "Circle", 0, true, 3, 0, 0, 0, "Lv 3 → 4", "激光 4 → 8 道" },
        { "Circle", 0, true, 4, 0, 0, 0, "Lv 4 → 5", "激光 8 → 16 道" },
        { "Darts", 0, true, 1, 1, 0, 0, "Lv 1 → 2", "间隔 0.25 → 0.15 秒" },
        { "Darts", 0, true, 2, 1, 0, 0, "Lv 2 → 3", "飞镖 1 → 2 支" },
        { "Darts", 0, true, 3, 1, 0, 0, "Lv 3 → 4", "飞镖 2 → 3 支" },
        { "Darts", 0, true, 4, 1, 0, 0, "Lv 4 → 5", "飞镖 3 → 4 支" },
        { "Bull", 0, true, 1, 0, 0, 0, "Lv 1 → 2", "间隔 2.0 → 1.8 秒" },
        { "Bull", 0, true, 2, 0, 0, 0, "Lv 2 → 3", "间隔 1.8 → 1.4 秒" },
        { "Bull", 0, true, 3, 0, 0, 0, "Lv 3 → 4", "间隔 1.4 → 1.2 秒" },
        { "Bull", 0, true, 4, 0, 0, 0, "Lv 4 → 5", "间隔 1.2 → 1.0 秒" },
        { "AirRaid", 0, true, 1, 0, 0, 0, "Lv 1 → 2", "间隔 4.0 → 3.5 秒" },
        { "AirRaid", 0, true, 2, 0, 0, 0, "Lv 2 → 3", "间隔 3.5 → 3.0 秒" },
        { "AirRaid", 0, true, 3, 0, 0, 0, "Lv 3 → 4", "间隔 3.0 → 2.5 秒" },
        { "AirRaid", 0, true, 4, 0, 0, 0, "Lv 4 → 5", "间隔 2.5 → 2.0 秒" },
        { "Crescent", 0, true, 1, 0, 0, 0, "Lv 1 → 2", "间隔 3.0 → 2.5 秒" },
        { "Crescent", 0, true, 2, 0, 0, 0, "Lv 2 → 3", "间隔 2.5 → 2.0 秒" },
        { "Crescent", 0, true, 3, 0, 0, 0, "Lv 3 → 4", "间隔 2.0 → 1.5 秒" },
        { "Crescent", 0, true, 4, 0, 0, 0, "Lv 4 → 5", "间隔 1.5 → 1.0 秒" },

        // Damage, chosen below the top grade or forced at it; the darts start a level up, and the stat raises both ends.
        { "Bull", 1, true, 2, 0, 0, 0, "伤害 Lv 0 → 1", "每击 10 → 15\n+50% 伤害" },
        { "Crescent", 0, true, 5, 2, 0, 0, "伤害 Lv 2 → 3", "每击 20 → 25\n+25% 伤害" },
        { "Darts", 1, true, 1, 1, 0, 3, "伤害 Lv 0 → 1", "每击 13 → 19.5\n+50% 伤害" },

        // Active skills gain a charge, a spent button (no charge) included.
        { "Ring", 0, false, 0, 0, 1, 0, "次数 1 → 2", "+1 次 · 冲击环向外扩散" },
        { "File", 1, false, 0, 0, 0, 0, "次数 0 → 1", "+1 次 · 喷火 10 秒" },
        { "Freezing", 0, false, 0, 0, 2, 0, "次数 2 → 3", "+1 次 · 冻结敌人 5 秒" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_says_the_grade_it_moves_from_and_to_and_what_changes(string skill, int type, bool owned, int grade,
        int damageLevel, int charges, int hurtStat, string gradeLine, string effect)
    {
        var entry = s_catalogue.Single(e => e.SkillsName == skill);

        var lines = OfferText.Describe(entry, type, new OfferText.State(owned, grade, damageLevel, charges, hurtStat));

        Assert.Equal((gradeLine, effect), lines);
    }
}
