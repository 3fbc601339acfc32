using System.Diagnostics;
using StarRing.Engine;
using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Raylib;
using StarRing.Runs;

namespace StarRing.Desktop;

/// <summary>
/// `--replay FILE`: a run record played again in a scratch folder that is removed after, headless with `--verify`
/// (one line saying whether it ended as recorded) or in the window, where Space pauses and 1, 2 and 4 set the
/// speed. The window's own input never reaches the replayed game. Exit codes: 0 done (with `--verify`: it
/// matches), 1 it differs or cannot be played.
/// </summary>
internal static class ReplayRun
{
    public static int Verify(string file)
    {
        var record = Load(file);
        if (record == null)
        {
            return 1;
        }
        return InScratch(scratch =>
        {
            var result = RunReplay.Verify(record, scratch);
            PrintErrors();
            Console.Out.WriteLine(result.Message);
            Console.Out.WriteLine("fingerprint " + result.Fingerprint);
            return result.Matches ? 0 : 1;
        });
    }

    public static int Watch(LaunchOptions options, string file)
    {
        var record = Load(file);
        if (record == null)
        {
            return 1;
        }
        using var devices = DesktopDevices.Open(options.WindowWidth, options.WindowHeight, DesktopDevices.OpenAudio(), "StarRing replay");
        if (devices == null)
        {
            return 1;
        }
        var (window, renderer) = (devices.Window, devices.Renderer);
        return InScratch(scratch =>
        {
            var replay = RunReplay.Start(record, scratch);
            Console.Out.WriteLine($"replaying battle {record.Battle} of seed {record.Seed}, {record.Frames} frames: Space pauses, 1, 2 and 4 set the speed");
            var speed = 1;
            var paused = false;
            var shown = 0;
            var clock = new FrameClock(Stopwatch.Frequency / 60, Stopwatch.GetTimestamp());
            while (!window.CloseRequested)
            {
                var due = clock.Due(Stopwatch.GetTimestamp());
                if (due == 0)
                {
                    Thread.Sleep(1);
                    continue;
                }
                paused ^= RaylibWindow.WasPressed("Space");
                speed = RaylibWindow.WasPressed("1") ? 1 : RaylibWindow.WasPressed("2") ? 2 : RaylibWindow.WasPressed("4") ? 4 : speed;
                shown++;
                var last = shown >= options.Frames;
                if (last && options.Screenshot != null)
                {
                    renderer.CaptureNextFrame(options.Screenshot);
                }
                if (paused || replay.Done)
                {
                    // Still drawn, so the window answers and shows where the replay stands.
                    DrawListBuilder.Build(Engine.Scene.Scene.Current, GameLoop.DrawList);
                    renderer.Render(GameLoop.DrawList);
                }
                else
                {
                    var frames = due * speed;
                    for (var i = 0; i < frames && !replay.Done; i++)
                    {
                        replay.Step(i == frames - 1 || replay.Frame + 1 == record.Frames ? renderer : null);
                    }
                    if (replay.Done)
                    {
                        Console.Out.WriteLine(replay.Finish().Message);
                    }
                }
                if (last)
                {
                    break;
                }
            }
            return options.Screenshot != null && renderer.LastCaptureSucceeded != true ? 1 : 0;
        });
    }

    private static RunRecord? Load(string file)
    {
        var record = RunRecord.Read(file, out var error);
        if (record == null)
        {
            Console.Error.WriteLine($"StarRing: {file}: {error}");
            return null;
        }
        var refusal = RunReplay.Refusal(record);
        if (refusal != null)
        {
            Console.Error.WriteLine($"StarRing: {file}: {refusal}");
            return null;
        }
        return record;
    }

    private static int InScratch(Func<string, int> run)
    {
        var scratch = Path.Combine(Path.GetTempPath(), $"starring-replay-{Environment.ProcessId}");
        try
        {
            return run(scratch);
        }
        finally
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    private static void PrintErrors()
    {
        foreach (var entry in Log.Entries)
        {
            if (entry.Level == LogLevel.Error)
            {
                Console.Error.WriteLine("error: " + entry.Message);
            }
        }
    }
}
