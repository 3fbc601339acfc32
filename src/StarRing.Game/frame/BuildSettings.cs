using System.Globalization;
using StarRing.Engine.Platform;

namespace StarRing.Frame;

/// <summary>
/// The build's configuration (cipher pair, advert slot, store credentials, the local platform layers' timings),
/// read once from assets/config/build.settings. Each key can be overridden by the environment variable STARRING_
/// followed by the key in capitals with dots as underscores, so a build can carry its own credentials without
/// editing the file. Values are secrets or near enough: nothing here ever writes one to the log.
/// </summary>
public static class BuildSettings
{
    public const string FileName = "config/build.settings";

    private static Dictionary<string, string>? s_file;
    private static readonly Dictionary<string, string> s_overrides = new(StringComparer.Ordinal);

    /// <summary>The value of <paramref name="key"/>, or null when neither the environment nor the file has it.</summary>
    public static string? Get(string key)
    {
        lock (s_overrides)
        {
            if (s_overrides.TryGetValue(key, out var forced))
            {
                return forced;
            }
            var fromEnv = Environment.GetEnvironmentVariable(EnvironmentName(key));
            if (!string.IsNullOrEmpty(fromEnv))
            {
                return fromEnv;
            }
            s_file ??= Parse(Storage.FetchAsset(FileName).Text);
            return s_file.TryGetValue(key, out var value) ? value : null;
        }
    }

    public static string GetString(string key, string fallback = "") => Get(key) ?? fallback;

    public static float GetFloat(string key, float fallback) =>
        float.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    public static bool GetBool(string key, bool fallback = false) =>
        bool.TryParse(Get(key), out var v) ? v : fallback;

    /// <summary>Replaces one value until the next fresh game; for tests and hosts that configure a run.</summary>
    public static void Set(string key, string? value)
    {
        lock (s_overrides)
        {
            if (value == null)
            {
                s_overrides.Remove(key);
            }
            else
            {
                s_overrides[key] = value;
            }
        }
    }

    public static string EnvironmentName(string key) =>
        "STARRING_" + key.Replace('.', '_').ToUpperInvariant();

    /// <summary>Lines of "key = value"; blank lines and lines starting with '#' are skipped, a repeated key keeps its last value.</summary>
    public static Dictionary<string, string> Parse(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            var eq = line.IndexOf('=');
            if (eq <= 0)
            {
                continue;
            }
            map[line[..eq].Trim()] = line[(eq + 1)..].Trim();
        }
        return map;
    }

    internal static void Reset()
    {
        lock (s_overrides)
        {
            s_file = null;
            s_overrides.Clear();
        }
    }
}
