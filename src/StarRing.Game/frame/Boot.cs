using StarRing.Content;
using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Engine.UI;
using StarRing.Runs;

namespace StarRing.Frame;

/// <summary>
/// Brings up a fresh game: starts a fresh engine state, resets the game's statics, points the data folder at
/// <paramref name="dataDir"/>, registers the game's resources and builds the first scene. It runs no frame;
/// the desktop loop and the headless host do that.
/// </summary>
public static class Boot
{
    public static void Start(string dataDir, int seed)
    {
        GameLoop.Reset(seed);
        GameStatics.ResetAll();
        Directory.CreateDirectory(dataDir);
        Storage.DataFolder = dataDir;
        RunRecorder.Begin(dataDir, seed);
        TextLayout.Font = LoadFontMetrics();
        FirstScene.Build();
    }

    // Text is laid out with the metrics of the font the window draws with, headless or not.
    private static FontMetrics LoadFontMetrics()
    {
        var path = Path.Combine(Storage.AssetFolder, "fonts", "StarRing-Sans.ttf");
        try
        {
            return FontMetrics.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"the font {path} could not be measured ({e.Message}); text is laid out by estimate");
            return FontMetrics.Fallback;
        }
    }
}
