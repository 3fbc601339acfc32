using StarRing.Engine;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Frame;

namespace StarRing.Runs;

/// <summary>
/// A replay being watched: a <see cref="RunReplay"/> in a scratch folder, played at 1, 2 or 4 frames a frame,
/// paused, or moved to any frame. A move back starts the replay again from the game's boot and runs the frames up
/// to the one asked for headless (the game keeps no state to step back to, and a fresh run to a frame lands on that
/// frame's state exactly); a move forward runs on from where it is. The fast-forward goes in slices
/// (<see cref="FastForward"/>), so a window stays responsive through a long one. <see cref="Leave"/> boots the
/// player's own game again from its folder, which the replay never wrote to.
/// </summary>
public sealed class RunTheatre
{
    private readonly string _scratch;
    private RunReplay _replay;
    private int _speed = 1;

    private RunTheatre(RunRecord record, string scratch)
    {
        Record = record;
        _scratch = scratch;
        _replay = RunReplay.Start(record, scratch);
    }

    public RunRecord Record { get; }

    /// <summary>Frames replayed so far, of <see cref="Frames"/>.</summary>
    public int Frame => _replay.Frame;

    public int Frames => Record.Frames;

    public bool Paused { get; set; }

    /// <summary>Replayed frames a shown frame: 1, 2 or 4.</summary>
    public int Speed
    {
        get => _speed;
        set => _speed = value is 1 or 2 or 4 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "1, 2 or 4");
    }

    /// <summary>The frame a move is running to, or null.</summary>
    public int? SeekTarget { get; private set; }

    public bool Done => _replay.Done && SeekTarget == null;

    /// <summary>How the replay compared with the record, once it has played to the end.</summary>
    public RunReplay.Result? Result { get; private set; }

    /// <summary>Starts the record's replay in <paramref name="scratchDir"/>: a fresh game replaces the one loaded.
    /// Refuses a record of another version (see <see cref="RunReplay.Refusal"/>).</summary>
    public static RunTheatre Open(RunRecord record, string scratchDir) => new(record, scratchDir);

    /// <summary>Moves to <paramref name="frame"/> (kept within the record).</summary>
    public void Seek(int frame)
    {
        frame = Math.Clamp(frame, 0, Frames);
        if (frame < _replay.Frame)
        {
            _replay = RunReplay.Start(Record, _scratch);
            Result = null;
        }
        SeekTarget = frame == _replay.Frame ? null : frame;
    }

    /// <summary>Runs at most <paramref name="maxFrames"/> frames of a move headless; whether the move goes on.</summary>
    public bool FastForward(int maxFrames)
    {
        for (var i = 0; i < maxFrames && SeekTarget is { } target && _replay.Frame < target; i++)
        {
            Step(null);
        }
        if (SeekTarget is { } reached && _replay.Frame >= reached)
        {
            SeekTarget = null;
        }
        return SeekTarget != null;
    }

    /// <summary>
    /// What <paramref name="due"/> shown frames play: <see cref="Speed"/> replayed frames each, the last drawn
    /// through <paramref name="backend"/>; while paused, moving or at the end, the frame as it stands is drawn.
    /// </summary>
    public void Play(int due, IRenderBackend? backend)
    {
        if (Paused || SeekTarget != null || _replay.Done)
        {
            Draw(backend);
            return;
        }
        var frames = due * _speed;
        for (var i = 0; i < frames && !_replay.Done; i++)
        {
            Step(i == frames - 1 || _replay.Frame + 1 == Frames ? backend : null);
        }
    }

    /// <summary>Draws the replayed game as it stands, without running a frame.</summary>
    public static void Draw(IRenderBackend? backend)
    {
        if (backend == null)
        {
            return;
        }
        DrawListBuilder.Build(Scene.Current, GameLoop.DrawList);
        backend.Render(GameLoop.DrawList);
    }

    /// <summary>Ends the watching: the player's game boots afresh from <paramref name="dataDir"/> with
    /// <paramref name="seed"/>, on its home view, and the scratch folder goes.</summary>
    public void Leave(string dataDir, int seed)
    {
        Boot.Start(dataDir, seed);
        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Platform.Log.Warning($"the replay's scratch folder {_scratch} could not be removed ({e.Message})");
        }
    }

    private void Step(IRenderBackend? backend)
    {
        _replay.Step(backend);
        if (_replay.Done && Result == null)
        {
            Result = _replay.Finish();
        }
    }
}
