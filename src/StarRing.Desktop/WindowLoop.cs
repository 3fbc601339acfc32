using System.Diagnostics;
using StarRing.Engine;
using StarRing.Engine.Render;

namespace StarRing.Desktop;

/// <summary>
/// The window's main loop, on the thread that owns the window. Each turn it takes the input, hands the game's
/// thread the whole frames that are due (the game always steps in 1/60 s frames, whatever the drawing takes, so a
/// seed replays in the window as it does headless) and, while they run, draws the newest frame the game finished
/// before; then it waits for the game's turn to end. Drawing on a software rasteriser costs about as much as a frame
/// of the battle, so the two side by side fit a 60th of a second where one after the other did not. Every raylib
/// and GL call stays on this thread, and the game is never touched here while its thread works: input and the full
/// screen switch go in between turns. A picture shows one turn after its frame ran.
/// The game boots and runs its first frame while the window is still being opened (<see cref="StartFirstFrame"/>),
/// so the first picture waits for the longer of the two, not for both.
/// </summary>
internal sealed class WindowLoop
{
    private IWindowSurface? _surface;
    private readonly GameThread _game;
    private readonly FrameStats? _stats;
    private readonly int? _frameLimit;
    private readonly string? _screenshot;
    private readonly DrawListHandOff _handOff = new();
    private readonly Action _turn;
    private Action? _boot;

    // The game's turn: set here before it starts, read on the game's thread.
    private int _due;
    private bool _closing;
    private int _frames;
    private bool _done;

    public WindowLoop(GameThread game, FrameStats? stats, int? frameLimit, string? screenshot)
    {
        _game = game;
        _stats = stats;
        _frameLimit = frameLimit;
        _screenshot = screenshot;
        _turn = RunDueFrames;
    }

    /// <summary>Starts <paramref name="boot"/> and then the game's first frame on the game's thread; call before
    /// <see cref="Run"/>, which waits for them.</summary>
    public void StartFirstFrame(Action boot)
    {
        _boot = boot;
        _due = 1;
        _game.Start(BootThenFirstFrame);
    }

    /// <summary>Runs on <paramref name="surface"/> until the window closes or the frame limit is reached; true when
    /// the game's last frame was run (and drawn).</summary>
    public bool Run(IWindowSurface surface)
    {
        _surface = surface;
        _game.Wait();
        _stats?.Start();
        var shown = _handOff.TakeNewest(out _);
        var clock = new FrameClock(Stopwatch.Frequency / 60, Stopwatch.GetTimestamp());
        while (!_done)
        {
            var closing = surface.CloseRequested;
            // Closing the window still runs and draws one more frame when a screenshot of the last one is wanted.
            if (closing && _screenshot == null)
            {
                break;
            }
            var due = closing ? 1 : clock.Due(Stopwatch.GetTimestamp());
            if (due == 0)
            {
                Program.WaitUntil(clock.NextDueAt);
                continue;
            }
            var turnStart = Stopwatch.GetTimestamp();
            surface.TakeInput();
            _due = due;
            _closing = closing;
            _game.Start(_turn);
            var (renderMs, allocated) = shown != null ? Draw(shown, null) : (0, 0);
            _game.Wait();
            if (shown != null)
            {
                _stats?.AddPicture(renderMs, Program.Milliseconds(Stopwatch.GetTimestamp() - turnStart), allocated, surface.DrawCalls, surface.Quads);
            }
            shown = _handOff.TakeNewest(out _) ?? shown;
            if (surface.TookWindow(out var closed))
            {
                if (closed)
                {
                    break;
                }
                shown = null;
                clock = new FrameClock(Stopwatch.Frequency / 60, Stopwatch.GetTimestamp());
            }
        }
        if (_done && shown != null)
        {
            // The game's last frame, which the loop ended before drawing: it is the picture a screenshot keeps.
            Draw(shown, _screenshot);
        }
        return _done;
    }

    private (double Ms, long Allocated) Draw(DrawList list, string? capturePath)
    {
        var start = Stopwatch.GetTimestamp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _surface!.Draw(list, capturePath);
        _stats?.NoteFirstPicture();
        return (Program.Milliseconds(Stopwatch.GetTimestamp() - start), GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
    }

    private void BootThenFirstFrame()
    {
        _boot!();
        RunDueFrames();
    }

    /// <summary>On the game's thread: the frames due this turn, the last of them built into a draw list and handed
    /// over.</summary>
    private void RunDueFrames()
    {
        for (var i = 0; i < _due && !_done; i++)
        {
            _done = _closing || _frames + 1 >= _frameLimit;
            var draw = _done || i == _due - 1;
            var start = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            GameLoop.RunFrame(Program.GameFrame, draw ? _handOff : null);
            var end = Stopwatch.GetTimestamp();
            _frames++;
            _stats?.AddFrame(Program.Milliseconds(end - start), GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
        }
    }
}
