namespace StarRing.Engine.Render;

/// <summary>
/// Hands finished draw lists from the game's thread to a render thread. The game renders into it like into any
/// backend; the render thread takes the newest finished list and draws it while the game builds the next ones.
/// Three lists' storage goes round without a copy: the one the game is building (the engine's own), the newest
/// finished one waiting here, and the one being drawn. A finished list is traded in under a lock, and the one being
/// drawn is the render thread's alone until it takes another, so a list is never drawn while it is being written.
/// </summary>
public sealed class DrawListHandOff : IRenderBackend
{
    private readonly Lock _gate = new();
    private readonly DrawList _waiting = new();
    private readonly DrawList _drawing = new();
    private long _waitingFrame;
    private long _finished;

    /// <summary>Game thread: the frame's finished list. Its storage is traded for an older list's, which the engine
    /// clears and builds the next frame into.</summary>
    public void Render(DrawList list)
    {
        lock (_gate)
        {
            list.SwapContents(_waiting);
            _waitingFrame = ++_finished;
        }
    }

    /// <summary>
    /// Render thread: the newest list finished since the last call, or null when none was. The list returned stays
    /// as it is until the next call, whatever the game does meanwhile. <paramref name="frame"/> counts the lists
    /// handed in: the one returned was the frame-th.
    /// </summary>
    public DrawList? TakeNewest(out long frame)
    {
        lock (_gate)
        {
            frame = _waitingFrame;
            if (_waitingFrame == 0)
            {
                return null;
            }
            _waiting.SwapContents(_drawing);
            _waitingFrame = 0;
            return _drawing;
        }
    }
}
