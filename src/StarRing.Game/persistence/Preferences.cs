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

    /// <summary>The speeds a player can pick for the battle, slowest first.</summary>
    public static readonly float[] GameSpeeds = [0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f];

    /// <summary>How fast the battle runs (one of <see cref="GameSpeeds"/>); home, menus and adverts run at 1.</summary>
    public float GameSpeed { get; set; } = 1f;

    /// <summary>A wide window shows the battle's figures in the margins beside the arena.</summary>
    public bool SideMargins { get; set; } = true;

    /// <summary>Where the window stood, and how large, when it last closed out of full screen; null until then.</summary>
    public WindowBounds? Window { get; set; }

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
        .Append(DesktopJson())
        .Append('}').ToString();

    private string DesktopJson()
    {
        var ci = CultureInfo.InvariantCulture;
        var json = new StringBuilder(",\"GameSpeed\":").Append(GameSpeed.ToString("R", ci))
            .Append(",\"SideMargins\":").Append(SideMargins ? "true" : "false");
        if (Window is { } w)
        {
            json.Append(",\"WindowX\":").Append(w.X.ToString(ci)).Append(",\"WindowY\":").Append(w.Y.ToString(ci))
                .Append(",\"WindowWidth\":").Append(w.Width.ToString(ci)).Append(",\"WindowHeight\":").Append(w.Height.ToString(ci));
        }
        return json.ToString();
    }

    /// <summary>The step of <see cref="GameSpeeds"/> nearest to <paramref name="speed"/>.</summary>
    public static float NearestSpeed(float speed)
    {
        var best = GameSpeeds[0];
        foreach (var step in GameSpeeds)
        {
            if (MathF.Abs(step - speed) < MathF.Abs(best - speed))
            {
                best = step;
            }
        }
        return best;
    }

    private static bool TryParse(byte[] bytes, out Preferences preferences, out string? fault)
    {
        preferences = new Preferences();
        fault = SaveJson.Scan(bytes, null);
        if (fault != null)
        {
            return false;
        }
        using var document = JsonDocument.Parse(bytes);
        // The window's four members count only together; each is checked on its own like any other.
        Span<int?> window = stackalloc int?[4];
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (!TryParseDesktop(member, preferences, window, out fault))
            {
                return false;
            }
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
        if (window[0] is { } x && window[1] is { } y && window[2] is { } width && window[3] is { } height)
        {
            preferences.Window = new WindowBounds(x, y, width, height);
        }
        return true;
    }

    private static readonly string[] s_windowMembers = ["WindowX", "WindowY", "WindowWidth", "WindowHeight"];

    /// <summary>The desktop's members: the battle's speed, the side margins and the window's place. A position may be
    /// anywhere a desktop reaches (off every monitor is for the desktop to mend when it opens the window); a size
    /// must be one a window can have.</summary>
    private static bool TryParseDesktop(JsonProperty member, Preferences preferences, Span<int?> window, out string? fault)
    {
        fault = null;
        if (member.NameEquals("GameSpeed"))
        {
            if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetSingle(out var speed)
                || !(speed >= GameSpeeds[0] && speed <= GameSpeeds[^1]))
            {
                fault = "GameSpeed is not a number from 0.5 to 2";
                return false;
            }
            preferences.GameSpeed = NearestSpeed(speed);
        }
        else if (member.NameEquals("SideMargins"))
        {
            if (member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                fault = "SideMargins is not true or false";
                return false;
            }
            preferences.SideMargins = member.Value.GetBoolean();
        }
        for (var i = 0; i < s_windowMembers.Length; i++)
        {
            if (!member.NameEquals(s_windowMembers[i]))
            {
                continue;
            }
            var (min, max) = i < 2 ? (-WindowBounds.Reach, WindowBounds.Reach) : (WindowBounds.MinSize, WindowBounds.Reach);
            if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out var value) || value < min || value > max)
            {
                fault = $"{member.Name} is not a whole number from {min} to {max}";
                return false;
            }
            window[i] = value;
        }
        return true;
    }
}
