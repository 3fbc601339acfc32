using StarRing.Engine.UI;
using StarRing.Persistence;

namespace StarRing.Lang;

/// <summary>
/// The language the player reads, and the one switch that changes it: Chinese shows the game's texts as written;
/// another language sets its table on every label (<see cref="Label.Table"/>), so each visible text changes at
/// its next drawing. The game's code keeps writing and comparing its Chinese texts either way.
/// </summary>
public static class Translation
{
    public static Language Current => Label.Table is TextTable table ? table.Language : Language.Chinese;

    public static void Use(Language language) =>
        Label.Table = language == Language.English ? new TextTable(Language.English, English.Entries) : null;

    /// <summary>The kept choice; taken at start-up.</summary>
    public static void Load(Preferences preferences) => Use(preferences.Language);
}
