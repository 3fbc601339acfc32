using System.Globalization;
using System.Text;
using System.Text.Json;

namespace StarRing.Persistence;

/// <summary>
/// Reads and writes the "Achievement" file. The reader takes the root's members by position (scoreboard first,
/// skills second) and insists on the value kinds the writer produces; anything else is moved aside and replaced by
/// the default file, so every reader of the record sees three scores and a well-formed skill map.
/// </summary>
public static class AchievementFile
{
    private const string Name = "Achievement";

    /// <summary>
    /// The record in the file. A missing, empty or unreadable file gives the default record, and the default text is
    /// written in its place, so the file on disk always matches what the game holds.
    /// </summary>
    public static Achievement Read()
    {
        var read = Common.ReadSaveFile(Name, "", logDataFolder: true);
        if (read.Path == null)
        {
            return Default();
        }
        string? fault = read.Failure != null ? "it could not be read: " + read.Failure : null;
        if (fault == null && read.Bytes is { Length: > 0 } bytes)
        {
            Achievement? achievement = null;
            fault = SaveJson.Scan(bytes, null) ?? TryParse(bytes, out achievement);
            if (achievement != null)
            {
                return achievement;
            }
        }
        if (fault != null)
        {
            Common.Quarantine(read.Path, Name, fault);
        }
        Common.SaveTxtFile(DefaultSaves.Achievement, Name, "");
        return Default();
    }

    /// <summary>
    /// The home view's start-up check: afterwards a readable achievement file is in place, the default one when the
    /// file was missing, empty or unreadable (moved aside first). A good file is left as it is.
    /// </summary>
    public static void EnsureExists() => Read();

    /// <summary>
    /// The record as the file holds it, without whitespace: the scores under their 1-based ranks, then one member
    /// per skill in the map's order, each with "IsReach" before "CodeName".
    /// </summary>
    public static string ToJson(Achievement achievement)
    {
        var text = new StringBuilder("{\"Scoreboard\":{");
        for (var i = 0; i < achievement.Scoreboard.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append('"').Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append("\":")
                .Append(achievement.Scoreboard[i].ToString(CultureInfo.InvariantCulture));
        }
        text.Append("},\"SkillMaxed\":{");
        var first = true;
        foreach (var (codeName, reached) in achievement.SkillMaxed)
        {
            if (!first)
            {
                text.Append(',');
            }
            first = false;
            Common.AppendQuoted(text, codeName);
            text.Append(":{\"IsReach\":").Append(reached ? "true" : "false").Append(",\"CodeName\":");
            Common.AppendQuoted(text, codeName);
            text.Append('}');
        }
        return text.Append("}}").ToString();
    }

    /// <summary>Writes the record to the "Achievement" file.</summary>
    public static void Save(Achievement achievement) => Common.SaveTxtFile(ToJson(achievement), Name, "");

    private static Achievement Default()
    {
        TryParse(Encoding.UTF8.GetBytes(DefaultSaves.Achievement), out var achievement);
        return achievement!;
    }

    /// <summary>Builds the record from a file that already passed the scan; returns why not when the kinds are wrong.</summary>
    private static string? TryParse(byte[] utf8, out Achievement? achievement)
    {
        achievement = null;
        using var document = JsonDocument.Parse(utf8);
        var root = document.RootElement;
        using var members = root.EnumerateObject();
        if (!members.MoveNext() || members.Current.Value.ValueKind != JsonValueKind.Object)
        {
            return "its first member is not the scoreboard object";
        }
        var scoreboard = members.Current.Value;
        if (!members.MoveNext() || members.Current.Value.ValueKind != JsonValueKind.Object)
        {
            return "its second member is not the skill object";
        }
        var skills = members.Current.Value;

        var record = new Achievement();
        for (var rank = 1; rank <= 3; rank++)
        {
            var name = rank.ToString(CultureInfo.InvariantCulture);
            if (!scoreboard.TryGetProperty(name, out var score) || score.ValueKind != JsonValueKind.Number ||
                !score.TryGetInt32(out var value))
            {
                return $"the score of rank {name} is missing or not a 32-bit integer";
            }
            record.Scoreboard.Add(value);
        }
        foreach (var skill in skills.EnumerateObject())
        {
            if (skill.Value.ValueKind != JsonValueKind.Object ||
                !skill.Value.TryGetProperty("CodeName", out var codeName) || codeName.ValueKind != JsonValueKind.String ||
                !skill.Value.TryGetProperty("IsReach", out var isReach) ||
                isReach.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return $"the skill member \"{skill.Name}\" lacks a text CodeName or a true/false IsReach";
            }
            if (!record.SkillMaxed.TryAdd(codeName.GetString()!, isReach.GetBoolean()))
            {
                return $"the code name \"{codeName.GetString()}\" appears twice";
            }
        }
        achievement = record;
        return null;
    }
}
