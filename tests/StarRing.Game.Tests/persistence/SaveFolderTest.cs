using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Frame;

namespace StarRing.Game.Tests.Persistence;

/// <summary>
/// Base of the save-file tests: a fresh engine and an empty temporary data folder, removed afterwards. The data
/// folder is an engine static, hence the shared serial collection.
/// </summary>
[Collection("Game")]
public abstract class SaveFolderTest : IDisposable
{
    protected SaveFolderTest()
    {
        GameLoop.Reset(1);
        GameStatics.ResetAll();
        DataDir = Path.Combine(Path.GetTempPath(), "starring-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Storage.DataFolder = DataDir;
    }

    protected string DataDir { get; }

    protected string PathOf(string name) => Path.Combine(DataDir, name + ".txt");

    protected void WriteRaw(string name, byte[] content) => File.WriteAllBytes(PathOf(name), content);

    /// <summary>The files now in the data folder, by name, sorted.</summary>
    protected string[] FilesInDataDir() =>
        [.. Directory.GetFiles(DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    protected string[] CorruptCopiesOf(string name) =>
        [.. FilesInDataDir().Where(f => f.StartsWith(name + ".corrupt-", StringComparison.Ordinal))];

    protected static IEnumerable<LogEntry> LogAt(LogLevel level) => Log.Entries.Where(e => e.Level == level);

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
