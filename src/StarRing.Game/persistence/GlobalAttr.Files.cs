namespace StarRing.Persistence;

/// <summary>The game's shared names and constants; this part holds the save-file names.</summary>
public static partial class GlobalAttr
{
    /// <summary>The table schema of the typed store.</summary>
    public static string AllTablesAttrFlieName = "AllTablesAttrV1";

    /// <summary>The enciphered ticket.</summary>
    public static string TicKetFileName = "TicKet";

    /// <summary>Named for the level data, which no build of the game reads or writes yet.</summary>
    public static string AllCheckPointDataFileName = "CheckPointDataV2";
}
