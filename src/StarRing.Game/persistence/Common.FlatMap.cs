using System.Globalization;
using System.Text;
using System.Text.Json;
using StarRing.Engine.Platform;

namespace StarRing.Persistence;

/// <summary>The flat map files ("Config", "MainStats"): one JSON object read into, and written from, a string map.</summary>
public static partial class Common
{
    /// <summary>
    /// Adds the file's entries to <paramref name="dict"/>. Every member name at any depth becomes a key, with ""
    /// until a value follows; a value (string content, integer digits, "True"/"False") belongs to the name that most
    /// recently preceded it, so an array leaves its last element and null leaves "". A missing, empty or unreadable
    /// file adds nothing, which tells the caller to write the defaults; an unreadable one is first moved aside.
    /// </summary>
    public static void DicDataRead(ref OrderedDictionary<string, string> dict, string Name, string Folder)
    {
        var read = ReadSaveFile(Name, Folder, logDataFolder: false);
        if (read.Path == null)
        {
            return;
        }
        if (read.Failure != null)
        {
            Quarantine(read.Path, Name, "it could not be read: " + read.Failure);
            return;
        }
        if (read.Bytes == null || read.Bytes.Length == 0)
        {
            return;
        }
        var tokens = new List<SaveToken>();
        var fault = SaveJson.Scan(read.Bytes, tokens);
        if (fault != null)
        {
            Quarantine(read.Path, Name, fault);
            return;
        }
        var key = "";
        foreach (var token in tokens)
        {
            switch (token.Kind)
            {
                case JsonTokenType.PropertyName:
                    key = token.Text;
                    dict[key] = "";
                    break;
                case JsonTokenType.String or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False:
                    dict[key] = token.Text;
                    break;
            }
            Console.Out.WriteLine(token.Kind + "\t" + token.Text);
        }
        if (Name == "MainStats" && string.IsNullOrEmpty(Folder))
        {
            MainStats.KeepInRange(dict);
        }
    }

    /// <summary>
    /// The map as a JSON object of strings, keys in the map's order, no whitespace; "{}" when empty. Quotes,
    /// backslashes and control characters are escaped, so a value edited by hand cannot make the next save
    /// unreadable; the game's own keys and digit values come out as they are.
    /// </summary>
    public static string DicToJson(OrderedDictionary<string, string> dic)
    {
        var text = new StringBuilder("{");
        foreach (var (key, value) in dic)
        {
            if (text.Length > 1)
            {
                text.Append(',');
            }
            AppendQuoted(text, key);
            text.Append(':');
            AppendQuoted(text, value ?? "");
        }
        return text.Append('}').ToString();
    }

    /// <summary>
    /// The value of <paramref name="key"/> as a 32-bit integer: a missing key reads as 0, and so does a value that is
    /// not one, which is logged, since only a hand-edited file holds such a value.
    /// </summary>
    public static int IntValue(OrderedDictionary<string, string> map, string key)
    {
        if (!map.TryGetValue(key, out var text))
        {
            return 0;
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        Log.Warning($"The saved value of \"{key}\" is \"{text}\", not a whole number; it counts as 0");
        return 0;
    }

    /// <summary>Appends <paramref name="value"/> as a JSON string, escaping only what JSON requires.</summary>
    internal static void AppendQuoted(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case < ' ':
                    text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
