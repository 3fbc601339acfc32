namespace StarRing.Persistence;

/// <summary>
/// The typed shape of the "MainStats" file: energy and the four permanent upgrade levels. The game itself works on
/// the file's string map (see <see cref="Common.DicDataRead"/>); this names the keys and their order.
/// </summary>
public sealed class MainStats
{
    public int Energy { get; set; }

    public int Move { get; set; }

    public int EXP { get; set; }

    public int Hurt { get; set; }

    public int Hp { get; set; }
}
