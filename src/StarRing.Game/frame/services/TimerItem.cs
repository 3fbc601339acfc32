using StarRing.Engine.Time;

namespace StarRing.Frame.Services;

/// <summary>One keyed timer of <see cref="TimerActionManager"/>: fires once, in the first frame its elapsed time
/// goes past its duration.</summary>
public sealed class TimerItem
{
    /// <summary>Seconds elapsed since the timer was made.</summary>
    public float t;

    /// <summary>The duration in seconds; 0 fires in the first frame in which any time passes.</summary>
    public float lastTime;

    public Action? callBack;

    public TimerItem(float lastTime, Action? callBack)
    {
        this.lastTime = lastTime;
        this.callBack = callBack;
    }

    /// <summary>Adds this frame's time and, once past the duration, runs the callback. True when it fired.</summary>
    public bool PassTime()
    {
        t += GameTime.FrameDelta;
        if (lastTime < t)
        {
            callBack?.Invoke();
            return true;
        }
        return false;
    }
}
