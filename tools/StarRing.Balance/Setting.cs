using System.Globalization;

namespace StarRing.Balance;

/// <summary>One row of the table: a pilot and the four permanent stat levels it plays with.</summary>
public sealed record Setting(string Pilot, int Move, int Exp, int Hurt, int Hp)
{
    /// <summary>"5" is every stat at 5; "move10", "exp10", "hurt10", "hp10" is one stat alone at that level.</summary>
    public static Setting Parse(string pilot, string stats)
    {
        if (int.TryParse(stats, NumberStyles.None, CultureInfo.InvariantCulture, out var all))
        {
            return new Setting(pilot, all, all, all, all);
        }
        foreach (var (name, make) in Alone)
        {
            if (stats.StartsWith(name, StringComparison.OrdinalIgnoreCase) &&
                int.TryParse(stats.AsSpan(name.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            {
                return make(pilot, level);
            }
        }
        throw new ArgumentException($"stats \"{stats}\": give a level (0-10) for all four, or move|exp|hurt|hp and a level");
    }

    private static readonly (string Name, Func<string, int, Setting> Make)[] Alone =
    [
        ("move", (p, l) => new Setting(p, l, 0, 0, 0)),
        ("exp", (p, l) => new Setting(p, 0, l, 0, 0)),
        ("hurt", (p, l) => new Setting(p, 0, 0, l, 0)),
        ("hp", (p, l) => new Setting(p, 0, 0, 0, l)),
    ];

    /// <summary>How the stats read in the table: "all 5", or the one raised stat.</summary>
    public string StatsLabel =>
        Move == Exp && Exp == Hurt && Hurt == Hp ? "all " + Move
        : Exp == 0 && Hurt == 0 && Hp == 0 ? "Move " + Move
        : Move == 0 && Hurt == 0 && Hp == 0 ? "EXP " + Exp
        : Move == 0 && Exp == 0 && Hp == 0 ? "Hurt " + Hurt
        : Move == 0 && Exp == 0 && Hurt == 0 ? "Hp " + Hp
        : $"M{Move} E{Exp} D{Hurt} H{Hp}";

    /// <summary>The command-line form that <see cref="Parse"/> reads back.</summary>
    public string StatsArgument =>
        Move == Exp && Exp == Hurt && Hurt == Hp ? Move.ToString(CultureInfo.InvariantCulture)
        : Exp == 0 && Hurt == 0 && Hp == 0 ? "move" + Move
        : Move == 0 && Hurt == 0 && Hp == 0 ? "exp" + Exp
        : Move == 0 && Exp == 0 && Hp == 0 ? "hurt" + Hurt
        : "hp" + Hp;
}
