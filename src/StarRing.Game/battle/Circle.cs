using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame.Util;

namespace StarRing.Battle;

/// <summary>
/// The laser ring on its own, without the name switch of <see cref="Skill"/>: it turns in place (it does not follow
/// the player) and shows more of its "LaserCore" children at higher grades.
/// </summary>
public sealed class Circle : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float RotateNum = -100f;

    public int Grade = 1;

    /// <summary>The "LaserCore" children, found on the first tick.</summary>
    public List<SceneObject>? gameObjects;

    /// <summary>Grades 1 to 4 show the first laser and every 8th, 4th, 2nd after it; grade 5 all of them.</summary>
    public int GradeNum
    {
        get => Grade;
        set
        {
            Grade = value;
            ShowLasers(gameObjects, value);
        }
    }

    protected override void FirstTick()
    {
        gameObjects = GameHelper.GetAllSceneObjects(SceneObject, false, false, "LaserCore");
        GradeNum = 1;
    }

    protected override void Frame() => SceneObject.RotateZ(RotateNum * GameTime.DeltaTime);

    /// <summary>
    /// Shows the lasers of grade <paramref name="g"/>, counting them 1, 2, … in list order: grade 1 only the first,
    /// grades 2 to 4 those with i mod 8, 4 or 2 equal to 1, grade 5 all. With 16 that is 1, 2, 4, 8 and 16 lasers,
    /// evenly spaced round the ring. Other grades, or no list yet, change nothing.
    /// </summary>
    internal static void ShowLasers(List<SceneObject>? lasers, int g)
    {
        if (lasers == null || g is < 1 or > 5)
        {
            return;
        }
        for (var i = 1; i <= lasers.Count; i++)
        {
            lasers[i - 1].SetActive(IsLaserShown(i, g));
        }
    }

    /// <summary>Whether laser <paramref name="i"/> (counted from 1) shows at grade <paramref name="g"/> (1 to 5):
    /// the rule of <see cref="ShowLasers"/>, also counted by <see cref="SkillGrades.Lasers"/>.</summary>
    internal static bool IsLaserShown(int i, int g)
    {
        var step = g switch { 2 => 8, 3 => 4, 4 => 2, _ => 0 };
        return g == 5 || i == 1 || (step > 0 && i % step == 1);
    }
}
