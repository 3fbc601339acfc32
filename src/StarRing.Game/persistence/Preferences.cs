using System.Text;
using System.Text.Json;

namespace StarRing.Persistence;

/// <summary>
/// The player's own preferences that the game's three settings in "Config" do not cover, in a file of their own,
/// "Preferences": one JSON object with a member per preference, so more (volumes, full screen, a language) can
/// join without touching "Config"'s format. A missing member reads as its default; a file that cannot be read is
/// moved aside and the defaults are used and written back.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "Preferences";

    /// <summary>The screen shakes on heavy hits; some players find any shake hard to look at.</summary>
    public bool ScreenShake { get; set; } = true;

    /// <summary>The preferences as the file holds them, the defaults when it is missing or unreadable.</summary>
    public static Preferences Read()
    {
        var read = Common.ReadSaveFile(FileName, "", logDataFolder: false);
        if (read.Path == null || (read.Failure == null && read.Bytes is not { Length: > 0 }))
        {
            return new Preferences();
        }
        var fault = read.Failure != null ? "it could not be read: " + read.Failure : null;
        if (fault == null && TryParse(read.Bytes!, out var preferences, out fault))
        {
            return preferences;
        }
        Common.Quarantine(read.Path, FileName, fault!);
        var defaults = new Preferences();
        defaults.Save();
        return defaults;
    }

    public void Save() => Common.SaveTxtFile(ToJson(), FileName, "");

    public string ToJson() => new StringBuilder("{\"ScreenShake\":").Append(ScreenShake ? "true" : "false").Append('}').ToString();

    private static bool TryParse(byte[] bytes, out Preferences preferences, out string? fault)
    {
        preferences = new Preferences();
        fault = SaveJson.Scan(bytes, null);
        if (fault != null)
        {
            return false;
        }
        using var document = JsonDocument.Parse(bytes);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.NameEquals("ScreenShake"))
            {
                if (member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    fault = "ScreenShake is not true or false";
                    return false;
                }
                preferences.ScreenShake = member.Value.GetBoolean();
            }
        }
        return true;
    }
}
