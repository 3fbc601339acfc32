using System.Diagnostics;
using StarRing.Engine;
using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Raylib;
using StarRing.Testing;

namespace StarRing.Desktop;

/// <summary>
/// The desktop game: reads the command line, opens the window, boots the game and runs frames until the window
/// closes or the frame limit is reached. Exit codes: 0 done, 1 the game could not run, 2 bad command line.
/// </summary>
internal static class Program
{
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
        var dataDir = options.DataDir ?? Storage.DefaultDataFolder();
        if (options.DataDir == null && !LaunchOptions.TryUseDataDir(dataDir, out error))
        {
            Console.Error.WriteLine($"StarRing: {error}");
            return 2;
        }
        return Run(options, dataDir, options.Seed ?? Random.Shared.Next());
    }

    private static int Run(LaunchOptions options, string dataDir, int seed)
    {
        Log.Sink = WriteToConsole;
        using var window = RaylibWindow.TryOpen(options.WindowWidth, options.WindowHeight);
        if (window == null)
        {
            Console.Error.WriteLine("StarRing: could not open a window (is there a display? scripts/run starts a virtual one)");
            return 1;
        }
        var fonts = Path.Combine(Storage.AssetFolder, "fonts");
        using var font = GameFont.Load(Path.Combine(fonts, "StarRing-Sans.ttf"), Path.Combine(fonts, "chars.txt"));
        using var renderer = new RaylibRenderer(font);
        using var audio = RaylibAudio.TryOpen();
        // A real device survives the game's reset of its statics; the silent one is the engine's default.
        AudioSystem.Backend = audio != null ? audio : new SilentAudioBackend();

        Boot.Start(dataDir, seed);
        // Booting resets the log, sink included: point it back at the console and show what booting wrote.
        Log.Sink = WriteToConsole;
        foreach (var entry in Log.Entries)
        {
            WriteToConsole(entry);
        }
        Log.Info($"seed {seed}, saves in {dataDir}{(audio == null ? ", no audio device: silent" : "")}");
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
        var frame = 0;
        while (true)
        {
            var closing = window.CloseRequested;
            var last = closing || frame + 1 >= options.Frames;
            // Closing the window still draws one more frame when a screenshot of the last one is wanted.
            if (closing && options.Screenshot == null)
            {
                break;
            }
            if (last && options.Screenshot != null)
            {
                renderer.CaptureNextFrame(options.Screenshot);
            }

            var start = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            window.PollInput();
            var dt = frame == 0 ? 1f / 60 : window.FrameTime;
            timed.RenderTicks = 0;
            GameLoop.RunFrame(dt, timed);
            var end = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            frame++;
            if (stats != null)
            {
                var frameMs = Milliseconds(end - start);
                var renderMs = Milliseconds(timed.RenderTicks);
                stats.Add(frameMs - renderMs, renderMs, frameMs, allocated, renderer.DrawCalls, renderer.Quads);
            }
            if (last)
            {
                break;
            }
            window.WaitForNextFrame();
        }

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
