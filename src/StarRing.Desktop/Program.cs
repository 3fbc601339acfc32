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
    private const float GameFrame = 1f / 60f;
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
        using var devices = DesktopDevices.Open(options.WindowWidth, options.WindowHeight);
        if (devices == null)
        {
            return 1;
        }
        var (window, renderer, audio) = (devices.Window, devices.Renderer, devices.Audio);

        Boot.Start(dataDir, seed);
        // Booting resets the log, sink included: point it back at the console and show what booting wrote.
        Log.Sink = WriteToConsole;
        foreach (var entry in Log.Entries)
        {
            WriteToConsole(entry);
        }
        Log.Info($"seed {seed}, saves in {dataDir}{(audio == null ? ", no audio device: silent" : "")}");
        var windowed = RestoreWindow(window, options);
        if (options.Autoplay)
        {
            Autopilot.Enable();
        }
        if (options.BenchFill)
        {
            FullArena.Enable();
        }

        var timed = new TimedBackend(renderer);
        // A filled arena is measured once the battle has opened and the code is warm.
        var stats = options.FpsReport ? new FrameStats(options.Frames ?? 60 * 60, options.BenchFill ? BenchWarmUpFrames : 0) : null;
        stats?.Start();
        // The game always steps in whole 1/60 s frames, whatever the drawing takes, so a seed replays in the window
        // as it does headless. Each turn of the loop runs the frames that are due and draws only the last of them.
        var clock = new FrameClock(Stopwatch.Frequency / 60, Stopwatch.GetTimestamp());
        var frame = 0;
        var done = false;
        while (!done)
        {
            // The game's own quit button closes the window the way its close button does.
            var closing = window.CloseRequested || GameLoop.QuitRequested;
            // Closing the window still draws one more frame when a screenshot of the last one is wanted.
            if (closing && options.Screenshot == null)
            {
                break;
            }
            var due = closing ? 1 : clock.Due(Stopwatch.GetTimestamp());
            if (due == 0)
            {
                WaitUntil(clock.NextDueAt);
                continue;
            }
            window.PollInput();
            if (RaylibWindow.FullscreenKeyPressed())
            {
                Display.ToggleFullscreen();
            }
            // The place to remember is the window's own, not the monitor it covers in full screen.
            if (!window.Fullscreen)
            {
                windowed = window.Bounds;
            }
            window.Fullscreen = Display.Fullscreen;
            Screen.SideMargin = window.View.SideMargin;
            for (var i = 0; i < due && !done; i++)
            {
                done = closing || frame + 1 >= options.Frames;
                var draw = done || i == due - 1;
                if (done && options.Screenshot != null)
                {
                    renderer.CaptureNextFrame(options.Screenshot);
                }
                var start = Stopwatch.GetTimestamp();
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                timed.RenderTicks = 0;
                GameLoop.RunFrame(GameFrame, draw ? timed : null);
                var end = Stopwatch.GetTimestamp();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                frame++;
                if (stats != null)
                {
                    var frameMs = Milliseconds(end - start);
                    var renderMs = Milliseconds(timed.RenderTicks);
                    stats.Add(frameMs - renderMs, renderMs, frameMs, allocated, renderer.DrawCalls, renderer.Quads);
                }
            }
            // The history's watch button: the replay takes the window, then the player's game comes back afresh.
            if (RunRecorder.Current is { WatchRequest: { } watch } recorder)
            {
                recorder.WatchRequest = null;
                done |= ReplayRun.WatchFromHistory(window, renderer, watch, dataDir);
                window.ForgetInput();
                Log.Sink = WriteToConsole;
                clock = new FrameClock(Stopwatch.Frequency / 60, Stopwatch.GetTimestamp());
            }
        }

        // A save that could not be written yet gets its last try before the game goes.
        if (StarRing.Persistence.Common.SavesPending)
        {
            StarRing.Persistence.Common.RetryPendingSaves();
        }
        RunRecorder.Close(done && !window.CloseRequested && !GameLoop.QuitRequested ? "frames reached" : "window closed");
        RememberWindow(windowed);
        if (stats != null)
        {
            Console.Out.WriteLine(stats.ToJson());
        }
        if (options.Screenshot != null && renderer.LastCaptureSucceeded != true)
        {
            Console.Error.WriteLine($"StarRing: no screenshot was written to {options.Screenshot}");
            return 1;
        }
        return 0;
    }

    /// <summary>Gives the window the size and place it last closed with (see <see cref="WindowPlacement"/>); the
    /// window's bounds as they now are.</summary>
    private static (int X, int Y, int Width, int Height) RestoreWindow(RaylibWindow window, LaunchOptions options)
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
    private static void WaitUntil(long timestamp)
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

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void WriteToConsole(LogEntry entry)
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

    /// <summary>Times the renderer so that a frame's simulation can be told from its drawing.</summary>
    private sealed class TimedBackend(IRenderBackend inner) : IRenderBackend
    {
        public long RenderTicks { get; set; }

        public void Render(DrawList list)
        {
            var start = Stopwatch.GetTimestamp();
            inner.Render(list);
            RenderTicks += Stopwatch.GetTimestamp() - start;
        }
    }
}
