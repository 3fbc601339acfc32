using System.Diagnostics;
using StarRing.Engine;
using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Raylib;
using StarRing.Runs;

namespace StarRing.Desktop;

/// <summary>
/// A run record played again in a scratch folder that is removed after: `--replay FILE` headless with `--verify`
/// (one line saying whether it ended as recorded) or in the window, and the history's watch button in the running
/// window. In the window the replay bar (<see cref="ReplayBar"/>) and the keys control it: Space pauses, 1, 2 and 4
/// set the speed, Left and Right move ten seconds, a click or drag on the bar moves anywhere, Escape ends. The
/// window's own input never reaches the replayed game. Exit codes: 0 done (with `--verify`: it matches), 1 it
/// differs or cannot be played.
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
            var theatre = RunTheatre.Open(record, scratch);
            Console.Out.WriteLine($"replaying battle {record.Battle} of seed {record.Seed}, {record.Frames} frames: Space pauses, 1, 2 and 4 set the speed, "
                + "Left and Right move 10 s, the bar moves anywhere, Escape ends");
            Play(window, renderer, theatre, options.Frames, options.Screenshot);
            return options.Screenshot != null && renderer.LastCaptureSucceeded != true ? 1 : 0;
        });
    }

    /// <summary>
    /// Watching from the history, in the running window: the player's game gives way to the replay in a scratch
    /// folder, and when the replay is left (its back button, Escape) the player's game boots again from
    /// <paramref name="dataDir"/> on its home view, its saves as they were. Whether the window was closed meanwhile.
    /// </summary>
    public static bool WatchFromHistory(RaylibWindow window, RaylibRenderer renderer, string file, string dataDir)
    {
        var record = Load(file);
        if (record == null)
        {
            return false;
        }
        var scratch = ScratchFolder();
        var theatre = RunTheatre.Open(record, scratch);
        Console.Out.WriteLine($"watching {Path.GetFileName(file)}: Space pauses, 1, 2 and 4 set the speed, Left and Right move 10 s, Escape ends");
        var closed = Play(window, renderer, theatre, null, null);
        var seed = Random.Shared.Next();
        theatre.Leave(dataDir, seed);
        // Booting pointed the log elsewhere; the desktop loop points it back.
        Console.Out.WriteLine($"back from the replay: seed {seed}, saves in {dataDir}");
        return closed;
    }

    /// <summary>Shows the theatre until it is left or the window closes (true), or for <paramref name="frames"/>
    /// shown frames, the last written to <paramref name="screenshot"/>.</summary>
    private static bool Play(RaylibWindow window, RaylibRenderer renderer, RunTheatre theatre, int? frames, string? screenshot)
    {
        var bar = new ReplayBar(renderer, theatre);
        var shown = 0;
        var dragging = false;
        var clock = new FrameClock(Stopwatch.Frequency / 60, Stopwatch.GetTimestamp());
        while (!window.CloseRequested)
        {
            var due = clock.Due(Stopwatch.GetTimestamp());
            if (due == 0)
            {
                Thread.Sleep(1);
                continue;
            }
            if (RaylibWindow.FullscreenKeyPressed())
            {
                window.Fullscreen = !window.Fullscreen;
            }
            var (mouse, held, pressed) = window.DesktopMouse();
            var part = ReplayBar.HitTest(mouse);
            if (RaylibWindow.WasPressed("Escape") || (pressed && part == ReplayBar.Part.Back))
            {
                return false;
            }
            if (RaylibWindow.WasPressed("Space") || (pressed && part == ReplayBar.Part.Pause))
            {
                TogglePause(theatre);
            }
            theatre.Speed = RaylibWindow.WasPressed("1") ? 1 : RaylibWindow.WasPressed("2") ? 2 : RaylibWindow.WasPressed("4") ? 4
                : pressed && part == ReplayBar.Part.Speed ? (theatre.Speed == 4 ? 1 : theatre.Speed * 2) : theatre.Speed;
            if (RaylibWindow.WasPressed("Left") || RaylibWindow.WasPressed("Right"))
            {
                theatre.Seek((theatre.SeekTarget ?? theatre.Frame) + (RaylibWindow.WasPressed("Left") ? -SkipFrames : SkipFrames));
            }
            // The bar is dragged freely and the replay moves where it is let go: every move back starts again from
            // the boot, too slow to follow a drag frame by frame.
            dragging |= pressed && part == ReplayBar.Part.Track;
            bar.Dragged = dragging ? ReplayBar.FrameAt(mouse.X, theatre.Frames) : null;
            if (dragging && !held)
            {
                dragging = false;
                bar.Dragged = null;
                theatre.Seek(ReplayBar.FrameAt(mouse.X, theatre.Frames));
            }

            shown++;
            Screen.SideMargin = window.View.SideMargin;
            var last = shown >= frames;
            if (last && screenshot != null)
            {
                renderer.CaptureNextFrame(screenshot);
            }
            var wasDone = theatre.Done;
            if (theatre.SeekTarget != null)
            {
                // A slice of the move at a time, so the window still answers and shows how far it has got.
                var sliceEnd = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 30);
                while (theatre.FastForward(60) && Stopwatch.GetTimestamp() < sliceEnd)
                {
                }
                RunTheatre.Draw(bar);
            }
            else
            {
                theatre.Play(due, bar);
            }
            if (!wasDone && theatre.Done && theatre.Result is { } result)
            {
                Console.Out.WriteLine(result.Message);
            }
            if (last)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Ten seconds of replay, what Left and Right move.</summary>
    private const int SkipFrames = 600;

    /// <summary>Space pauses and plays on; at the end it plays the replay again from its start.</summary>
    private static void TogglePause(RunTheatre theatre)
    {
        if (theatre.Done)
        {
            theatre.Seek(0);
            theatre.Paused = false;
            return;
        }
        theatre.Paused = !theatre.Paused;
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
        var scratch = ScratchFolder();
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

    private static string ScratchFolder() => Path.Combine(Path.GetTempPath(), $"starring-replay-{Environment.ProcessId}");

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
