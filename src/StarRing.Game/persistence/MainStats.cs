using System.Globalization;
using StarRing.Engine.Platform;

namespace StarRing.Persistence;

/// <summary>
/// The typed shape of the "MainStats" file: energy and the four permanent upgrade levels. The game itself works on
/// the file's string map (see <see cref="Common.DicDataRead"/>); this names the keys and their order, and keeps the
/// numbers in their ranges.
/// </summary>
public sealed class MainStats
{
    /// <summary>The highest level of an upgrade.</summary>
    public const int TopLevel = 10;

    private static readonly string[] s_levelKeys = ["Move", "EXP", "Hurt", "Hp"];

    public int Energy { get; set; }

    public int Move { get; set; }

    public int EXP { get; set; }

    public int Hurt { get; set; }

    public int Hp { get; set; }

    /// <summary>
    /// The map with the energy made the sum of the two, held at the largest energy a save keeps instead of
    /// wrapping round to a negative one.
    /// </summary>
    public static void AddEnergy(OrderedDictionary<string, string> map, int earned)
    {
        var sum = Math.Clamp((long)Common.IntValue(map, "Energy") + earned, 0, int.MaxValue);
        map["Energy"] = sum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Brings numbers a hand edit (or an older build's overflow) put out of range to the nearest value the game
    /// allows, with a warning: a negative level would make a purchase pay energy out. Only the map read is changed;
    /// the file keeps its text until the game next saves it.
    /// </summary>
    internal static void KeepInRange(OrderedDictionary<string, string> map)
    {
        Clamp(map, "Energy", 0, int.MaxValue);
        foreach (var key in s_levelKeys)
        {
            Clamp(map, key, 0, TopLevel);
        }
    }

    private static void Clamp(OrderedDictionary<string, string> map, string key, long low, long high)
    {
        if (!map.TryGetValue(key, out var text) ||
            !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ||
            (value >= low && value <= high))
        {
            return;
        }
        var kept = Math.Clamp(value, low, high).ToString(CultureInfo.InvariantCulture);
        Log.Warning($"The saved \"{key}\" of MainStats.txt is {text}, out of range; it counts as {kept}");
        map[key] = kept;
    }
}
