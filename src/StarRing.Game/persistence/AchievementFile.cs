using System.Globalization;
using System.Text;
using System.Text.Json;

namespace StarRing.Persistence;

/// <summary>
/// Reads and writes the "Achievement" file. The reader takes the root's members by position (scoreboard first,
/// skills second) and insists on the value kinds the writer produces; a file it cannot read is moved aside and
/// replaced by the default file. What a readable file lacks is filled in, so every reader of the record sees three
/// scores and at least the six skill achievements.
/// </summary>
public static class AchievementFile
{
    private const string Name = "Achievement";

    /// <summary>
    /// The record in the file. A missing, empty or unreadable file gives the default record, and the default text is
    /// written in its place. A readable file that lacks scores or skills is left as it is and reads with them
    /// filled in; the next save writes them out.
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
        TryParse(Encoding.UTF8.GetBytes(DefaultSaves.Achievement), out var achievement, complete: false);
        return achievement!;
    }

    /// <summary>
    /// Builds the record from a file that already passed the scan; returns why not when a value has the wrong kind.
    /// What is missing is filled in rather than refused: a hand-edited file that lost a score or a skill must not
    /// cost the player the rest of it, and the battle's renewal needs three scores and all six skills. So a missing
    /// score reads as 0, a missing skill (or its flag) as not reached, a missing code name as the member's own name,
    /// and skills the file does not list are added, not reached, after those it does.
    /// </summary>
    private static string? TryParse(byte[] utf8, out Achievement? achievement, bool complete = true)
    {
        achievement = null;
        using var document = JsonDocument.Parse(utf8);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "its root is not an object";
        }
        using var members = root.EnumerateObject();
        JsonElement? scoreboard = null;
        JsonElement? skills = null;
        if (members.MoveNext())
        {
            if (members.Current.Value.ValueKind != JsonValueKind.Object)
            {
                return "its first member is not the scoreboard object";
            }
            scoreboard = members.Current.Value;
            if (members.MoveNext())
            {
                if (members.Current.Value.ValueKind != JsonValueKind.Object)
                {
                    return "its second member is not the skill object";
                }
                skills = members.Current.Value;
            }
        }

        var record = new Achievement();
        for (var rank = 1; rank <= 3; rank++)
        {
            var name = rank.ToString(CultureInfo.InvariantCulture);
            var value = 0;
            if (scoreboard is { } board && board.TryGetProperty(name, out var score) &&
                (score.ValueKind != JsonValueKind.Number || !score.TryGetInt32(out value)))
            {
                return $"the score of rank {name} is not a 32-bit integer";
            }
            record.Scoreboard.Add(value);
        }
        if (skills is { } listed)
        {
            foreach (var skill in listed.EnumerateObject())
            {
                if (skill.Value.ValueKind != JsonValueKind.Object)
                {
                    return $"the skill member \"{skill.Name}\" is not an object";
                }
                var codeName = skill.Name;
                if (skill.Value.TryGetProperty("CodeName", out var code))
                {
                    if (code.ValueKind != JsonValueKind.String)
                    {
                        return $"the skill member \"{skill.Name}\" has a CodeName that is not text";
                    }
                    codeName = code.GetString()!;
                }
                var reached = false;
                if (skill.Value.TryGetProperty("IsReach", out var isReach))
                {
                    if (isReach.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        return $"the skill member \"{skill.Name}\" has an IsReach that is not true or false";
                    }
                    reached = isReach.GetBoolean();
                }
                if (!record.SkillMaxed.TryAdd(codeName, reached))
                {
                    return $"the code name \"{codeName}\" appears twice";
                }
            }
        }
        if (complete)
        {
            foreach (var codeName in Default().SkillMaxed.Keys)
            {
                record.SkillMaxed.TryAdd(codeName, false);
            }
        }
        achievement = record;
        return null;
    }
}
