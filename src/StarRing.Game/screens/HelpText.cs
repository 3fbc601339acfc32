using System.Globalization;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Persistence;

namespace StarRing.Screens;

/// <summary>
/// What the help page says, page by page. Every figure is read from where the game keeps it (the grade table, the
/// stats' formulas on the player and the enemies, the enemy tiers, the HUD's and the property view's constants),
/// so the page cannot promise what the game no longer does. Texts with figures are format patterns, so a translation
/// can be keyed by the pattern.
/// </summary>
public static class HelpText
{
    /// <summary>One block of a page: a heading and the lines under it.</summary>
    public sealed record Block(string Heading, string Body);

    /// <summary>One page, behind its tab.</summary>
    public sealed record Page(string Tab, IReadOnlyList<Block> Blocks);

    public const string LevelUpLines = "击败敌人获得经验，经验满即升级。\n第 1 级需 {0} 经验，之后每级 ×{1}。";
    public const string CardLines =
        "每次升级战斗暂停，三张卡中选一张：\n· 新技能从 Lv 1 开始\n· 已有技能升一级，最高 Lv {0}\n· 满级后再选只加伤害，每次 +{1}\n· 主动技能 +1 次\n看广告可三张全拿。";
    public const string ChestDropLines = "敌人：{0}%–{1}%，越强越高\n第 {2} 分钟起渐少，第 {3} 分钟起 {4}%–{5}%\n外环的树：{6}%\n母体：{7}%";
    public const string ChestOpenLines = "满血时：必得一次升级\n受伤时：{0}% 升级，{1}% 回复 {2}% 血量";
    public const string PassiveLine = "{0}：{1}";
    public const string PassiveTopLine = "Lv 1 → {0}：{1}";
    public const string ActiveLine = "{0}（{1} / {2}）：{3}";
    public const string EnergyLines = "每击败一个敌人 +{0} 能量，升级选卡时不计。\n战斗结束时存入；中途离开的战斗不保存。";
    public const string CostLines = "在主页「属性强化」购买四项永久属性，\n第 1 级 {0} 能量，每级多 {1}，满级为 {2} 级。\n强化在下次启动游戏后生效。";
    public const string SpeedRange = "{0}–{1} 级每秒 {2}";
    public const string SpeedLevel = "{0} 级每秒 {1}";
    public const string SpeedLine = "{0}  移动速度：{1}";
    public const string ExperienceLine = "{0}  经验：每级 +{1}%，{2} 级 +{3}%";
    public const string DamageLine = "{0}  伤害：每级 +{1}%，{2} 级 +{3}%";
    public const string HealthLine = "{0}  受到伤害：每级 −{1}%，{2} 级 −{3}%";

    /// <summary>The passive skills, in the order of the catalogue and of the player's skill list.</summary>
    private static readonly string[] s_passive = ["Halo", "Circle", "Darts", "Bull", "AirRaid", "Crescent"];

    /// <summary>The active skills with their keys, in the order of the skill keys.</summary>
    private static readonly (string Skill, string Key, string Pad)[] s_active =
        [("Ring", "1", "X"), ("File", "2", "Y"), ("Freezing", "3", "RB")];

    /// <summary>The four pages: controls, level-ups and chests, the skills, energy and the stats.</summary>
    public static IReadOnlyList<Page> Pages() => [Controls(), LevelUps(), SkillsPage(), EnergyPage()];

    public static Page Controls() => new("操作",
    [
        new("鼠标 / 触屏", "按住屏幕任意处拖动：摇杆移动\n点击右下角按钮：释放主动技能"),
        new("键盘", "W A S D / 方向键：移动\n1 / 2 / 3：湮灭 / 荧焰 / 冰封\nEsc / P：暂停\nF11 / Alt+Enter：全屏"),
        new("手柄", "左摇杆：移动\nX / Y / RB：湮灭 / 荧焰 / 冰封\nStart：暂停，B：继续"),
        new("提示", "被动技能自动攻击，专心走位就好。"),
    ]);

    public static Page LevelUps()
    {
        var growth = (float)UIScript.NextLimit(UIScript.FirstLimit) / UIScript.FirstLimit;
        var chances = EnemyTiers.All.Select(t => t.Chance.Young).ToList();
        var late = EnemyTiers.All.Select(t => t.Chance.Grown).ToList();
        var offer = Role.ChestOfferChance;
        return new("升级",
        [
            new("经验与升级", Format(LevelUpLines, UIScript.FirstLimit, Number(growth))),
            new("三选一", Format(CardLines, SkillGrades.Top, Skill.HurtStep)),
            new("宝箱掉落", Format(ChestDropLines, Number(chances.Min()), Number(chances.Max()),
                Number(EnemyTiers.FallFromMinute), Number(EnemyTiers.FallToMinute), Number(late.Min()), Number(late.Max()),
                Number(EnemyTiers.Tree.Chance.Young), Number(EnemyTiers.Parent.Chance.Young))),
            new("打开宝箱", Format(ChestOpenLines, offer, 100 - offer, Number(Role.ChestHeal * 100f))),
        ]);
    }

    public static Page SkillsPage()
    {
        var catalogue = GlobalAttr.Skillss();
        string Code(string skill) => catalogue.First(e => e.SkillsName == skill).SkillsCode;
        var passive = s_passive.Select(s =>
            Format(PassiveLine, Code(s), OfferText.Grant(s)) + "\n" +
            Format(PassiveTopLine, SkillGrades.Top, OfferText.GradeChange(s, 1, SkillGrades.Top).Replace("\n", "，", StringComparison.Ordinal)));
        var active = s_active.Select(a => Format(ActiveLine, Code(a.Skill), a.Key, a.Pad, OfferText.ActiveWhat(a.Skill)));
        return new("技能",
        [
            new("被动技能（自动释放）", string.Join('\n', passive)),
            new("主动技能（按键释放，每局各 1 次起）", string.Join('\n', active)),
        ]);
    }

    public static Page EnergyPage()
    {
        var top = int.Parse(PropertyView.TopLevel, CultureInfo.InvariantCulture);
        var step = PropertyView.Cost(1) - PropertyView.Cost(0);
        var experience = (Role.ExperienceAt(100, 1) - 100, Role.ExperienceAt(100, top) - 100);
        var damage = (Percent(Enemy.DamageAt(1f, 1)), Percent(Enemy.DamageAt(1f, top)));
        var taken = (-Percent(Role.DamageTakenAt(1f, 1)), -Percent(Role.DamageTakenAt(1f, top)));
        return new("能量",
        [
            new("能量", Format(EnergyLines, UIScript.EnergyPerDefeat)),
            new("属性强化", Format(CostLines, PropertyView.Cost(0), step, top)),
            new("四项属性", string.Join('\n',
                Format(SpeedLine, PropertyViewTemplate.StatName(0), Speeds(top)),
                Format(ExperienceLine, PropertyViewTemplate.StatName(1), experience.Item1, top, experience.Item2),
                Format(DamageLine, PropertyViewTemplate.StatName(2), damage.Item1, top, damage.Item2),
                Format(HealthLine, PropertyViewTemplate.StatName(3), taken.Item1, top, taken.Item2))),
        ]);
    }

    /// <summary>The walking speed level by level, runs of equal speed said once: "0–9 级每秒 40，10 级每秒 80".</summary>
    private static string Speeds(int top)
    {
        var parts = new List<string>();
        var first = 0;
        for (var level = 1; level <= top + 1; level++)
        {
            if (level <= top && Role.SpeedAt(level) == Role.SpeedAt(first))
            {
                continue;
            }
            var speed = Number(Role.SpeedAt(first));
            parts.Add(first == level - 1 ? Format(SpeedLevel, first, speed) : Format(SpeedRange, first, level - 1, speed));
            first = level;
        }
        return string.Join("，", parts);
    }

    /// <summary>A factor as whole percent above 1: 1.1 is 10, 0.95 is −5.</summary>
    private static int Percent(float factor) => (int)MathF.Round((factor - 1f) * 100f, MidpointRounding.AwayFromZero);

    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Format(string pattern, params object[] args) => string.Format(CultureInfo.InvariantCulture, pattern, args);
}
