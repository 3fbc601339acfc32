namespace StarRing.Battle;

/// <summary>
/// What each grade of a passive skill sets, grade 1 first: the one table the skills apply (see
/// <see cref="Skill.GradeNum"/>) and the level-up cards and the help page describe, so what a card promises is what
/// the pick does. Each row is the whole state of its grade; the grades are always reached one after another from 1.
/// </summary>
public static class SkillGrades
{
    /// <summary>The highest grade; every upgrade after it raises the skill's damage instead.</summary>
    public const int Top = 5;

    private static readonly float[] s_missileInterval = [2.0f, 1.8f, 1.4f, 1.2f, 1.0f];
    private static readonly float[] s_airRaidInterval = [4.0f, 3.5f, 3.0f, 2.5f, 2.0f];
    private static readonly float[] s_crescentInterval = [3.0f, 2.5f, 2.0f, 1.5f, 1.0f];

    // The darts' first two grades speed them up, the rest add darts to a volley.
    private static readonly float[] s_dartsInterval = [0.25f, 0.15f, 0.15f, 0.15f, 0.15f];
    private static readonly int[] s_dartsPerVolley = [1, 1, 2, 3, 4];

    /// <summary>Seconds between shots of the skill named <paramref name="skill"/> at grade <paramref name="grade"/>
    /// (1 to <see cref="Top"/>), or null for a skill that does not shoot on a timer ("Halo", "Circle").</summary>
    public static float? Interval(string skill, int grade) => skill switch
    {
        "Bull" => s_missileInterval[grade - 1],
        "AirRaid" => s_airRaidInterval[grade - 1],
        "Crescent" => s_crescentInterval[grade - 1],
        "Darts" => s_dartsInterval[grade - 1],
        _ => null,
    };

    /// <summary>Darts in one volley at grade <paramref name="grade"/>.</summary>
    public static int DartsPerVolley(int grade) => s_dartsPerVolley[grade - 1];

    /// <summary>The barrier's scale at grade <paramref name="grade"/>: it grows by one each grade, 5 to 9.</summary>
    public static float HaloScale(int grade) => 4f + grade;

    /// <summary>Lasers the ring shows at grade <paramref name="grade"/> out of <paramref name="count"/>.</summary>
    public static int Lasers(int count, int grade)
    {
        var shown = 0;
        for (var i = 1; i <= count; i++)
        {
            if (Circle.IsLaserShown(i, grade))
            {
                shown++;
            }
        }
        return shown;
    }
}
