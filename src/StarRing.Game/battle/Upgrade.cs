using StarRing.Engine.Scene;
using StarRing.Persistence;

namespace StarRing.Battle;

/// <summary>
/// The upgrade table on the battle view root: grants a passive skill, raises its grade up to 5 and from then on
/// its damage, or takes every skill away for a new battle. Each change is worth skill points, which the battle
/// view adds up.
/// </summary>
public sealed class Upgrade : Component
{
    /// <summary>Upgrades since the last reset.</summary>
    public int UpgradeNum;

    /// <summary>The player, whose skill list holds the skill objects.</summary>
    public SceneObject _Role = null!;

    public List<Skills> Skills = GlobalAttr.Skillss();

    private Role? _player;

    /// <summary>
    /// <paramref name="Skill"/> 0 resets every skill to grade 1, its base damage and one dart a volley, and hides
    /// it. Otherwise it is a catalogue number:
    /// an unowned skill is granted (3 points); an owned one gains a grade (<paramref name="Type"/> 0, below grade
    /// 5) or a damage level (3^n − 3^(n−1) points for the new grade or level n).
    /// </summary>
    public int UpgradeAdd(int Skill, int Type)
    {
        var skillGames = (_player ??= _Role.GetComponent<Role>()!).SkillGames;
        if (Skill == 0)
        {
            foreach (var o in skillGames)
            {
                var skill = o.GetComponent<Skill>()!;
                skill.GradeNum = 1;
                // A new battle starts from scratch: damage bought in the last one and its extra darts go too.
                skill.Hurt = StarRing.Battle.Skill.BaseHurt;
                skill.DartNum = 1;
                o.SetActive(false);
            }
            UpgradeNum = 0;
            return 0;
        }

        var name = Skills[Skill - 1].SkillsName;
        var result = 0;
        foreach (var o in skillGames)
        {
            if (o.Name != name)
            {
                continue;
            }
            var skill = o.GetComponent<Skill>()!;
            if (!o.ActiveSelf)
            {
                o.SetActive(true);
                skill.GradeNum = 1;
                result = 3;
            }
            else if (Type != 0 || skill.Grade >= 5)
            {
                skill.HurtNum++;
                result = Points(skill.HurtNum);
            }
            else
            {
                skill.GradeNum = skill.Grade + 1;
                result = Points(skill.Grade);
            }
        }
        UpgradeNum++;
        return result;
    }

    private static int Points(int n) => (int)Math.Round(Math.Pow(3, n) - Math.Pow(3, n - 1));
}
