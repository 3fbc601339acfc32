namespace StarRing.Engine.Platform;

/// <summary>
/// The two folders the game may touch: its private data folder (saves) and the read-only asset folder.
/// </summary>
public static class Storage
{
    /// <summary>Where save files live: set by the host; by default $XDG_DATA_HOME/StarRing or ~/.local/share/StarRing.</summary>
    public static string DataFolder
    {
        get => EngineState.Current.DataFolder ??= DefaultDataFolder();
        set => EngineState.Current.DataFolder = value;
    }

    /// <summary>The read-only assets shipped with the game (fonts, config, media); the same for every game of the
    /// process, so a reset keeps it.</summary>
    public static string AssetFolder { get; set; } = FindAssetFolder();

    /// <summary>
    /// The data folder when none is given, always an absolute path: $XDG_DATA_HOME/StarRing when that names an
    /// absolute folder (a relative one is ignored, as the XDG rules say), else $HOME/.local/share/StarRing, even
    /// when HOME does not exist yet (the saves create it). A relative path would put the saves wherever the game
    /// happened to be started, so with neither this throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, "StarRing");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
        {
            return Path.Combine(home, ".local", "share", "StarRing");
        }
        throw new InvalidOperationException(
            "no folder for saves: neither XDG_DATA_HOME nor HOME names an absolute folder (give one with --data-dir)");
    }

    /// <summary>
    /// Reads a file of the asset folder, the way a platform request would: the result arrives as a finished
    /// request, with <see cref="AssetRequest.Error"/> set when the file is missing or unreadable.
    /// </summary>
    public static AssetRequest FetchAsset(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(AssetFolder, relativePath));
        var root = Path.GetFullPath(AssetFolder) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            return new AssetRequest(null, "path leaves the asset folder");
        }
        try
        {
            return new AssetRequest(File.ReadAllBytes(full), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new AssetRequest(null, e.Message);
        }
    }

    private static string FindAssetFolder()
    {
        // Next to the executable when published; otherwise the repository's assets/ above the build output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
            {
                return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}

/// <summary>A finished read of an asset file.</summary>
public sealed record AssetRequest(byte[]? Bytes, string? Error)
{
    public bool Succeeded => Error == null;

    public string Text => Bytes == null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);
}
