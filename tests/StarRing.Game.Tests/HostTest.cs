using StarRing.Testing;

namespace StarRing.Game.Tests;

/// <summary>Base of game tests: a fresh data folder per test, removed afterwards. Like every test, each one fails
/// when it logs an error line it does not declare with [ExpectErrors] (see LogGuard).</summary>
[Collection("Game")]
public abstract class HostTest : IDisposable
{
    protected HostTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "starring-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    protected string DataDir { get; }

    protected GameHost StartHost(int seed = 1) => GameHost.Start(DataDir, seed);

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
