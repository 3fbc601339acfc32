using System.Globalization;
using System.Text;
using System.Text.Json;
using StarRing.Lang;

namespace StarRing.Persistence;

/// <summary>
/// The player's own preferences that the game's three settings in "Config" do not cover, in a file of their own,
/// "Preferences": one JSON object with a member per preference, so more can
/// join without touching "Config"'s format. A missing member reads as its default; a file that cannot be read is
/// moved aside and the defaults are used and written back.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "Preferences";

    /// <summary>The screen shakes on heavy hits; some players find any shake hard to look at.</summary>
    public bool ScreenShake { get; set; } = true;

    /// <summary>The music bus's volume, from 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The sound effects bus's volume, from 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The window fills the screen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The language the texts are shown in; kept in the file as "zh" or "en".</summary>
    public Language Language { get; set; } = Language.Chinese;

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

    /// <summary>The volumes with the invariant culture's point and the shortest digits that read back the same.</summary>
    public string ToJson() => new StringBuilder("{\"ScreenShake\":").Append(ScreenShake ? "true" : "false")
        .Append(",\"MusicVolume\":").Append(MusicVolume.ToString("R", CultureInfo.InvariantCulture))
        .Append(",\"EffectsVolume\":").Append(EffectsVolume.ToString("R", CultureInfo.InvariantCulture))
        .Append(",\"Fullscreen\":").Append(Fullscreen ? "true" : "false")
        .Append(",\"Language\":\"").Append(Language == Language.English ? "en" : "zh").Append('"')
        .Append('}').ToString();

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
            if (member.NameEquals("ScreenShake") || member.NameEquals("Fullscreen"))
            {
                if (member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    fault = member.Name + " is not true or false";
                    return false;
                }
                if (member.NameEquals("ScreenShake"))
                {
                    preferences.ScreenShake = member.Value.GetBoolean();
                }
                else
                {
                    preferences.Fullscreen = member.Value.GetBoolean();
                }
            }
            else if (member.NameEquals("Language"))
            {
                var code = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
                if (code is not ("zh" or "en"))
                {
                    fault = "Language is not \"zh\" or \"en\"";
                    return false;
                }
                preferences.Language = code == "en" ? Language.English : Language.Chinese;
            }
            else if (member.NameEquals("MusicVolume") || member.NameEquals("EffectsVolume"))
            {
                // A volume out of range or not a number is as untrustworthy as any other bad member.
                if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetSingle(out var volume)
                    || !(volume >= 0f && volume <= 1f))
                {
                    fault = member.Name + " is not a number from 0 to 1";
                    return false;
                }
                if (member.NameEquals("MusicVolume"))
                {
                    preferences.MusicVolume = volume;
                }
                else
                {
                    preferences.EffectsVolume = volume;
                }
            }
        }
        return true;
    }
}
