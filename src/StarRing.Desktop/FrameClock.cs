namespace StarRing.Desktop;

/// <summary>
/// Turns the wall clock into whole game frames of a fixed length, so the game is stepped the same however fast the
/// machine draws: the same seed and inputs give the same frames in the window as in the headless host. Time is
/// counted in the clock's integer ticks, so no rounding slack builds up. A late frame leaves its time owed and the
/// next ones are due at once; a stall longer than <see cref="MaxCatchUp"/> frames drops the rest, so a slow
/// machine falls behind the wall clock rather than into a spiral of ever longer catch-ups.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>The most frames one call of <see cref="Due"/> hands out.</summary>
    public const int MaxCatchUp = 5;

    private readonly long _period;
    private long _owed;
    private long _last;

    /// <summary>A clock whose first frame is due at <paramref name="start"/>.</summary>
    public FrameClock(long period, long start)
    {
        _period = period;
        _owed = period;
        _last = start;
    }

    /// <summary>How many whole frames are due at <paramref name="now"/>; their time is spent.</summary>
    public int Due(long now)
    {
        _owed = Math.Min(_owed + (now - _last), MaxCatchUp * _period);
        _last = now;
        var due = (int)(_owed / _period);
        _owed -= due * _period;
        return due;
    }

    /// <summary>The moment the next frame is due, after a <see cref="Due"/> that returned 0.</summary>
    public long NextDueAt => _last + (_period - _owed);
}
