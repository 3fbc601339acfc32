using StarRing.Battle;

namespace StarRing.Persistence;

/// <summary>The game's shared names and constants; this part holds the skill catalogue.</summary>
public static partial class GlobalAttr
{
    /// <summary>A fresh catalogue on every call: the HUD, the upgrade table and the achievement view each keep
    /// their own copy. The six passive skills come first, in the order of the player's skill list.</summary>
    public static List<Skills> Skillss() =>
    [
        new Skills(1, "Halo", "屏障", "circle1", 0, "circle1_White", "屏障技能升级至顶级。"),
        new Skills(2, "Circle", "星环", "laserCore1", 0, "laserCore1_White", "星环技能升级至顶级。"),
        new Skills(3, "Darts", "射击", "Darts1", 0, "Darts1_White", "射击技能升级至顶级。"),
        new Skills(4, "Bull", "导弹", "Bullet", 0, "Bullet_White", "导弹技能升级至顶级。"),
        new Skills(5, "AirRaid", "空援", "Bullet1", 0, "Bullet1_White", "空援技能升级至顶级。"),
        new Skills(6, "Crescent", "斩月", "Crescent", 0, "Crescent", "斩月技能升级至顶级。"),
        new Skills(7, "Ring", "湮灭", "ring", 1, "", ""),
        new Skills(8, "File", "荧焰", "file", 1, "", ""),
        new Skills(9, "Freezing", "冰封", "freezing", 1, "", ""),
    ];
}
