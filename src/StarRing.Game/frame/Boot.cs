using StarRing.Content;
using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Frame;

namespace StarRing;

/// <summary>
/// Brings up a fresh game: resets every static the engine holds, points the data folder at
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
        FirstScene.Build();
    }
}
