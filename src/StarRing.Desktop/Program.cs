using System.Diagnostics;
using StarRing.Engine;
using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Frame;
using StarRing.Persistence;
using StarRing.Screens;
using StarRing.Raylib;
using StarRing.Pilot;
using StarRing.Runs;

namespace StarRing.Desktop;

/// <summary>
/// The desktop game: reads the command line, opens the window, boots the game and runs frames until the window
/// closes or the frame limit is reached. Exit codes: 0 done, 1 the game could not run, 2 bad command line.
/// </summary>
internal static class Program
{
    /// <summary>Seconds of game time in every frame, in the window as headless.</summary>
    internal const float GameFrame = 1f / 60f;
    private const int BenchWarmUpFrames = 300;

    private static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"StarRing: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Replay != null)
        {
            return options.Verify ? ReplayRun.Verify(options.Replay) : ReplayRun.Watch(options, options.Replay);
        }
        var dataDir = options.DataDir ?? LaunchOptions.DefaultDataDir(out error);
        if (dataDir == null)
        {
            Console.Error.WriteLine($"StarRing: {error}");
            return 2;
        }
        var seed = options.Seed ?? Random.Shared.Next();
        return options.Headless ? RunHeadless(options, dataDir, seed) : Run(options, dataDir, seed);
    }

    /// <summary>
    /// The game without a window, in the order the headless host runs it (boot, one frame, then the pilot joins), so
    /// a fingerprint printed here can be compared with one taken in a test: the determinism check runs one of its
    /// two games in a fresh process this way.
    /// </summary>
    private static int RunHeadless(LaunchOptions options, string dataDir, int seed)
    {
        Log.Sink = WriteToConsole;
        Boot.Start(dataDir, seed);
        Log.Sink = WriteToConsole;
        GameLoop.RunFrame(GameFrame);
        if (options.Autoplay)
        {
            Autopilot.Enable();
        }
        for (var frame = 1; frame < options.Frames; frame++)
        {
            GameLoop.RunFrame(GameFrame);
        }
        Console.Out.WriteLine("fingerprint " + BattleFingerprint.Of(dataDir));
        RunRecorder.Close("frames reached");
        return 0;
    }

    private static int Run(LaunchOptions options, string dataDir, int seed)
    {
        Log.Sink = WriteToConsole;
        // The sound device first: a game's start carries a real device over, so it is open before the game boots.
        var audio = DesktopDevices.OpenAudio();
        var stats = options.FpsReport ? new FrameStats(options.Frames ?? 60 * 60, options.BenchFill ? BenchWarmUpFrames : 0) : null;
        using var game = new GameThread();
        var loop = new WindowLoop(game, stats, options.Frames, options.Screenshot);
        loop.StartFirstFrame(() => BootGame(options, dataDir, seed, audio != null));
        using var devices = DesktopDevices.Open(options.WindowWidth, options.WindowHeight, audio);
        if (devices == null)
        {
            return 1;
        }
        var surface = new RaylibSurface(devices.Window, devices.Renderer, options, dataDir);
        var done = loop.Run(surface);

        // A save that could not be written yet gets its last try before the game goes.
        if (StarRing.Persistence.Common.SavesPending)
        {
            StarRing.Persistence.Common.RetryPendingSaves();
        }
        RunRecorder.Close(done && !surface.CloseRequested ? "frames reached" : "window closed");
        if (surface.Windowed is { } windowed)
        {
            RememberWindow(windowed);
        }
        if (stats != null)
        {
            Console.Out.WriteLine(stats.ToJson());
        }
        if (options.Screenshot != null && devices.Renderer.LastCaptureSucceeded != true)
        {
            Console.Error.WriteLine($"StarRing: no screenshot was written to {options.Screenshot}");
            return 1;
        }
        return 0;
    }

    /// <summary>Boots the game on the thread it will run on.</summary>
    private static void BootGame(LaunchOptions options, string dataDir, int seed, bool audible)
    {
        Boot.Start(dataDir, seed);
        // Booting resets the log, sink included: point it back at the console and show what booting wrote.
        Log.Sink = WriteToConsole;
        foreach (var entry in Log.Entries)
        {
            WriteToConsole(entry);
        }
        Log.Info($"seed {seed}, saves in {dataDir}{(audible ? "" : ", no audio device: silent")}");
        if (options.Autoplay)
        {
            Autopilot.Enable();
        }
        if (options.BenchFill)
        {
            FullArena.Enable();
        }
    }

    /// <summary>Gives the window the size and place it last closed with (see <see cref="WindowPlacement"/>); the
    /// window's bounds as they now are.</summary>
    internal static (int X, int Y, int Width, int Height) RestoreWindow(RaylibWindow window, LaunchOptions options)
    {
        var monitors = RaylibWindow.Monitors().ConvertAll(m => new WindowBounds(m.X, m.Y, m.Width, m.Height));
        var size = options.WindowSizeGiven ? (options.WindowWidth, options.WindowHeight) : ((int, int)?)null;
        if (WindowPlacement.Choose(Preferences.Read().Window, size, monitors) is { } place)
        {
            window.Place(place.X, place.Y, place.Width, place.Height);
        }
        return window.Bounds;
    }

    /// <summary>Keeps the window's last bounds out of full screen in the preferences, for the next start.</summary>
    private static void RememberWindow((int X, int Y, int Width, int Height) windowed)
    {
        var bounds = new WindowBounds(windowed.X, windowed.Y, windowed.Width, windowed.Height);
        var preferences = Preferences.Read();
        if (preferences.Window != bounds && bounds.Width >= WindowBounds.MinSize && bounds.Height >= WindowBounds.MinSize)
        {
            preferences.Window = bounds;
            preferences.Save();
        }
    }

    /// <summary>Idles until <paramref name="timestamp"/>: sleeps while the wait is long and spins the last two
    /// milliseconds, as a sleep can overshoot.</summary>
    internal static void WaitUntil(long timestamp)
    {
        while (true)
        {
            var left = timestamp - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }
            if (left > Stopwatch.Frequency / 500)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
        }
    }

    internal static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal static void WriteToConsole(LogEntry entry)
    {
        switch (entry.Level)
        {
            case LogLevel.Error:
                Console.Error.WriteLine("error: " + entry.Message);
                break;
            case LogLevel.Warning:
                Console.Out.WriteLine("warning: " + entry.Message);
                break;
            default:
                Console.Out.WriteLine(entry.Message);
                break;
        }
    }
}
