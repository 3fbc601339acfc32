using System.Globalization;
using StarRing.Battle;
using StarRing.Pilot;
using StarRing.Testing;

namespace StarRing.Bench;

/// <summary>
/// How well the built-in pilot plays: for a few seeds, it plays from the home view for some minutes of game time
/// (restarting after each death, as it does) and this prints its kills per minute, its deaths and when it first
/// levelled up. A figure of merit for the pilot, not a budget: nothing here is timed.
/// </summary>
internal static class PilotBench
{
    private const float FrameTime = 1f / 60f;

    public static int Run(int seeds, float minutes)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "starring-pilot-bench-" + Environment.ProcessId);
        try
        {
            Console.WriteLine($"pilot: {seeds} seeds, {minutes.ToString(CultureInfo.InvariantCulture)} game minutes each");
            for (var seed = 1; seed <= seeds; seed++)
            {
                if (Directory.Exists(dataDir))
                {
                    Directory.Delete(dataDir, recursive: true);
                }
                Play(dataDir, seed, minutes);
            }
            return 0;
        }
        finally
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static void Play(string dataDir, int seed, float minutes)
    {
        using var host = GameHost.Start(dataDir, seed);
        host.FrameTime = FrameTime;
        Autopilot.Enable();
        var frames = (int)(minutes * 60f / FrameTime);
        var kills = 0;
        var deaths = 0;
        var lastEnergy = 0;
        var ended = false;
        var topLevel = 1;
        var firstLevelUp = float.NaN;
        UIScript? hud = null;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            hud ??= host.Find<UIScript>();
            if (hud == null || !hud.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            // A kill banks one energy; a restart sets the count back to 0.
            kills += Math.Max(0, hud.Energy - lastEnergy);
            lastEnergy = hud.Energy;
            if (hud.End.ActiveSelf && !ended)
            {
                deaths++;
            }
            ended = hud.End.ActiveSelf;
            var level = int.Parse(hud.GoldNun.Text, CultureInfo.InvariantCulture);
            topLevel = Math.Max(topLevel, level);
            if (level > 1 && float.IsNaN(firstLevelUp))
            {
                firstLevelUp = i * FrameTime;
            }
        }
        var firstText = float.IsNaN(firstLevelUp) ? "never" : firstLevelUp.ToString("F0", CultureInfo.InvariantCulture) + " s";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}: {kills / minutes:F1} kills/min, {deaths} deaths, first level-up {firstText}, top level {topLevel}"));
    }
}
