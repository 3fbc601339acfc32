using System.Globalization;
using System.Text.Json;

namespace StarRing.Persistence;

/// <summary>One token of a save file as the flat reader sees it: its kind and its value as text.</summary>
internal readonly record struct SaveToken(JsonTokenType Kind, string Text);

/// <summary>
/// Decides whether a save file can be trusted before any reader acts on it, and tokenises it in the same pass.
/// A file is refused for anything that would make a reader guess: text that is not strict JSON, a root that is not
/// an object, a member name repeated within one object (which of the two did the player mean?) and numbers that no
/// 64-bit integer or finite double holds.
/// </summary>
internal static class SaveJson
{
    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 64,
    };

    /// <summary>
    /// Scans <paramref name="utf8"/>; on success returns null and, when <paramref name="tokens"/> is given, fills it
    /// with every token in order. On failure returns why, in words for the log.
    /// </summary>
    public static string? Scan(ReadOnlySpan<byte> utf8, List<SaveToken>? tokens)
    {
        var reader = new Utf8JsonReader(utf8, isFinalBlock: true, new JsonReaderState(s_options));
        // One set of names per open object, null for an open array.
        var names = new Stack<HashSet<string>?>();
        try
        {
            if (!reader.Read())
            {
                return "it holds no JSON value";
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return "its root is not an object";
            }
            do
            {
                string text;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        names.Push(new HashSet<string>(StringComparer.Ordinal));
                        text = "";
                        break;
                    case JsonTokenType.StartArray:
                        names.Push(null);
                        text = "";
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        names.Pop();
                        text = "";
                        break;
                    case JsonTokenType.PropertyName:
                        text = reader.GetString()!;
                        if (!names.Peek()!.Add(text))
                        {
                            return $"the member name \"{text}\" appears twice in one object";
                        }
                        break;
                    case JsonTokenType.String:
                        text = reader.GetString()!;
                        break;
                    case JsonTokenType.Number:
                        if (!TryNumberText(ref reader, out text))
                        {
                            return "it holds a number out of range";
                        }
                        break;
                    case JsonTokenType.True:
                        text = "True";
                        break;
                    case JsonTokenType.False:
                        text = "False";
                        break;
                    default:
                        text = "";
                        break;
                }
                tokens?.Add(new SaveToken(reader.TokenType, text));
            }
            while (reader.Read());
        }
        catch (JsonException e)
        {
            return "it is not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // Thrown by GetString for text that is not valid UTF-8 or holds an unpaired surrogate.
            return "it holds text that is not valid Unicode: " + e.Message;
        }
        return null;
    }

    /// <summary>
    /// Integers give their decimal text; a number with a fraction or an exponent gives the shortest text of its
    /// double. Integers beyond 64 bits and numbers beyond the double range have no faithful value and are refused.
    /// </summary>
    private static bool TryNumberText(ref Utf8JsonReader reader, out string text)
    {
        var raw = reader.ValueSpan;
        if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
        {
            if (reader.TryGetInt64(out var integer))
            {
                text = integer.ToString(CultureInfo.InvariantCulture);
                return true;
            }
        }
        else if (reader.TryGetDouble(out var real) && double.IsFinite(real))
        {
            text = real.ToString("R", CultureInfo.InvariantCulture);
            return true;
        }
        text = "";
        return false;
    }
}
