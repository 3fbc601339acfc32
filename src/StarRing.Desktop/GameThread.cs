using System.Runtime.ExceptionServices;

namespace StarRing.Desktop;

/// <summary>
/// The thread the game runs on, while the window's thread (which owns the window, its input and GL) draws. The
/// window's thread hands it one turn of work at a time and waits for the turn to end before touching the game
/// again (input, full screen, the next turn): the two threads never work on the game at once, only the drawing of
/// the last finished frame overlaps the game's next frames. A turn that throws rethrows on the window's thread.
/// </summary>
internal sealed class GameThread : IDisposable
{
    // The game walks its scene recursively: the stack of a main thread rather than a worker's default.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0, 1);
    private readonly SemaphoreSlim _done = new(0, 1);
    private Action? _turn;
    private ExceptionDispatchInfo? _failure;
    private bool _busy;
    private bool _stopping;

    public GameThread()
    {
        _thread = new Thread(Loop, StackBytes) { Name = "game", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Starts <paramref name="turn"/> on the game's thread; pass a delegate made once, not a new lambda
    /// each frame.</summary>
    public void Start(Action turn)
    {
        if (_busy)
        {
            throw new InvalidOperationException("the game's thread is still on its last turn");
        }
        _busy = true;
        _turn = turn;
        _go.Release();
    }

    /// <summary>Waits for the turn started last to end; does nothing when none is running.</summary>
    public void Wait()
    {
        if (!_busy)
        {
            return;
        }
        _done.Wait();
        _busy = false;
        var failure = _failure;
        _failure = null;
        failure?.Throw();
    }

    public void Dispose()
    {
        try
        {
            Wait();
        }
        finally
        {
            _stopping = true;
            _go.Release();
            _thread.Join();
            _go.Dispose();
            _done.Dispose();
        }
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping)
            {
                return;
            }
            try
            {
                _turn!();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            _done.Release();
        }
    }
}
