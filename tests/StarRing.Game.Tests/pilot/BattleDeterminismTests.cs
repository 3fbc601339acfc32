using System.Diagnostics;
using StarRing.Battle;
using StarRing.Pilot;

namespace StarRing.Game.Tests.Pilot;

/// <summary>
/// Three minutes of a seeded battle played by the built-in pilot (level-up picks and skill buttons included) must
/// end in the fingerprint committed here, both in this process and in a fresh one, so that any change to what the
/// game does shows, and so does anything that makes a run depend on the process it runs in.
/// </summary>
public sealed class BattleDeterminismTests : HostTest
{
    /// <summary>
    /// The fingerprint of the run below. When a change is meant to alter how the game plays (a rule, a timing, the
    /// pilot, the content), this test fails and prints the new fingerprint: check that the change is the reason,
    /// paste the new value here and say so in the commit message. Never update it to quiet a failure you cannot
    /// explain. To print it without the test: StarRing --headless --seed 9 --autoplay --frames 10800.
    /// </summary>
    private const string Expected = "0A9B6B2C7244E1AFEA5E0F8EC3BD98BF2EFF0B9BA49734E5E264319585B502A0";

    private const int Seed = 9;
    private const int Frames = 3 * 60 * 60;

    [Fact]
    public void A_seeded_battle_with_the_pilot_ends_in_the_committed_fingerprint_here_and_in_a_fresh_process()
    {
        var freshDir = DataDir + "-fresh";
        try
        {
            // The fresh process plays alongside this one. Its output is read on a thread of its own: the thread pool
            // may be busy with what earlier tests left queued there.
            using var fresh = StartFreshProcess(freshDir);
            var printed = "";
            var reader = new Thread(() => printed = fresh.StandardOutput.ReadToEnd());
            reader.Start();

            var here = PlayHere(out var levelledUp, out var pressedButtons);
            reader.Join();
            fresh.WaitForExit();
            var freshLines = printed.Split('\n', StringSplitOptions.TrimEntries);
            var there = Array.Find(freshLines, l => l.StartsWith("fingerprint ", StringComparison.Ordinal))?["fingerprint ".Length..];

            // The run must cover what it claims to, or the fingerprint guards less than it seems.
            Assert.True(levelledUp, "the pilot never levelled up and picked an offer");
            Assert.True(pressedButtons, "the pilot never used a skill button");
            Assert.True(fresh.ExitCode == 0 && there != null, $"the fresh process failed (exit {fresh.ExitCode}):\n{printed}");
            Assert.True(here == there, $"the same seeded run differs between processes: here {here}, fresh process {there}");
            Assert.True(here == Expected, $"the battle's fingerprint changed: {here} (committed {Expected}). If the game "
                + "is meant to play differently now, commit the new value in BattleDeterminismTests.Expected and say why.");
        }
        finally
        {
            if (Directory.Exists(freshDir))
            {
                Directory.Delete(freshDir, recursive: true);
            }
        }
    }

    private string PlayHere(out bool levelledUp, out bool pressedButtons)
    {
        using var host = StartHost(Seed);
        Autopilot.Enable();
        levelledUp = false;
        pressedButtons = false;
        UIScript? hud = null;
        for (var frame = 1; frame < Frames; frame++)
        {
            host.Step();
            hud ??= host.Find<UIScript>();
            if (hud != null)
            {
                levelledUp |= hud.GoldNun.Text != "1";
                pressedButtons |= hud.Isfrozen || hud.Ring.ActiveSelf;
            }
        }
        return BattleFingerprint.Of(DataDir);
    }

    /// <summary>The desktop executable beside this test assembly, run headless with the same seed and frames.</summary>
    private static Process StartFreshProcess(string dataDir)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "StarRing.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[game, "--headless", "--autoplay", "--seed", $"{Seed}", "--frames", $"{Frames}", "--data-dir", dataDir])
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }
}
