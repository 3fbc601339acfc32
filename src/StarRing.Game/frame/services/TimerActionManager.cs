using StarRing.Engine.Platform;
using StarRing.Engine.Scene;

namespace StarRing.Frame.Services;

/// <summary>
/// The general timer service. Keyed timers fire once after a duration and are advanced by this service's own pass
/// each frame; routine timers run a callback a number of times (or for ever) as timed routines on this object and
/// are cancelled by name; anonymous delays are the same routine, cancelled through the handle they return.
/// <see cref="RemoveTimer"/> clears a name from both kinds.
/// </summary>
public sealed class TimerActionManager : SingletonComponent<TimerActionManager>
{
    /// <summary>Whether the keyed timers' pass runs.</summary>
    public bool isUpdating = true;

    public readonly Dictionary<string, TimerItem> timerDic = [];

    public readonly Dictionary<string, Routine> TimerBySequenceDic = [];

    /// <summary>Keys that fired in the current pass; kept from pass to pass so that a steady frame allocates nothing.</summary>
    public readonly List<string> removeKeys = [];

    // The pass walks a copy of the map, so callbacks may add, replace or remove timers while it runs.
    private readonly List<string> _passKeys = [];
    private readonly List<TimerItem> _passTimers = [];

    public void StartUpdate() => isUpdating = true;

    /// <summary>Drops every keyed timer and halts the pass; routine timers keep running.</summary>
    public void StopUpdate()
    {
        timerDic.Clear();
        isUpdating = false;
    }

    /// <summary>
    /// A keyed timer that fires once <paramref name="lastTime"/> seconds have passed. A key already in use keeps its
    /// running timer, unless <paramref name="isReset"/>: then the old timer is dropped unfired and the new one starts
    /// from 0.
    /// </summary>
    public void CreateTimerByTime(string key, float lastTime, Action? callBack, bool isReset)
    {
        if (!timerDic.ContainsKey(key) || isReset)
        {
            timerDic[key] = new TimerItem(lastTime, callBack);
        }
    }

    /// <summary>A keyed timer for the next pass in which time passes (one made during a pass waits for the next).</summary>
    public void CreateTimerByNextTick(string key, Action? callBack, bool isReset) => CreateTimerByTime(key, 0f, callBack, isReset);

    /// <summary>
    /// Runs <paramref name="callBack"/> now and then every <paramref name="lastTime"/> seconds, <paramref name="count"/>
    /// times in all (for ever when 0 or less), under <paramref name="timerName"/>, replacing what ran under that name.
    /// One wait after the last run the name is cleared from both kinds of timer.
    /// </summary>
    public void CreateTimerBySequence(string timerName, float lastTime, Action? callBack, int count)
    {
        RemoveTimer(timerName);
        TimerBySequenceDic[timerName] = DelayByFrame(callBack, lastTime, count, () => RemoveTimer(timerName));
    }

    /// <summary>Cancels the routine timer and removes the keyed timer of that name, whichever exist.</summary>
    public void RemoveTimer(string timerName)
    {
        if (TimerBySequenceDic.Remove(timerName, out var routine))
        {
            StopRoutine(routine);
        }
        timerDic.Remove(timerName);
    }

    /// <summary>The routine of <see cref="CreateTimerBySequence"/> without a name; stop it with <see cref="StopTimer"/>.</summary>
    public Routine DelayByFrame(Action? action, float time, int count, Action? onCompleteCb) =>
        StartRoutine(DelayByFrameSequence(action, time, count, onCompleteCb));

    public void StopTimer(Routine? sequence) => StopRoutine(sequence);

    /// <summary>
    /// With <paramref name="count"/> &gt; 0: the action at 0, <paramref name="time"/>, … (count runs), then the
    /// completion one wait after the last run. Otherwise the action every <paramref name="time"/> seconds until
    /// stopped. A failing action does not end the routine; a failing completion is not caught.
    /// </summary>
    internal static IEnumerator<float> DelayByFrameSequence(Action? action, float time, int count, Action? onCompleteCb)
    {
        var reported = false;
        if (count > 0)
        {
            reported = RunAction(action, reported);
            for (var i = 1; i < count; i++)
            {
                yield return time;
                reported = RunAction(action, reported);
            }
            yield return time;
            onCompleteCb?.Invoke();
            yield break;
        }
        while (true)
        {
            reported = RunAction(action, reported);
            yield return time;
        }
    }

    /// <summary>Runs one step of a routine timer, which goes on whatever the action does. The first failure of a
    /// routine is logged so it can be found; later ones are not, as a routine may repeat every frame.</summary>
    private static bool RunAction(Action? action, bool reported)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            if (!reported)
            {
                Log.Warning($"a timer's action failed and the timer goes on (further failures of it are not logged): {e}");
            }
            return true;
        }
        return reported;
    }

    protected override void Frame()
    {
        if (!isUpdating)
        {
            return;
        }
        removeKeys.Clear();
        foreach (var (key, timer) in timerDic)
        {
            _passKeys.Add(key);
            _passTimers.Add(timer);
        }
        for (var i = 0; i < _passKeys.Count; i++)
        {
            bool fired;
            try
            {
                fired = _passTimers[i].PassTime();
            }
            catch (Exception e)
            {
                // A callback runs only when its timer fires. Counting the timer as fired and going on keeps one
                // failing callback from re-running every frame and from holding back the timers after it.
                Log.Error($"{SceneObject.Path}: timer '{_passKeys[i]}' failed: {e}");
                fired = true;
            }
            if (fired)
            {
                removeKeys.Add(_passKeys[i]);
            }
        }
        // By key: a timer a callback made under a key that fired in this pass goes too.
        foreach (var key in removeKeys)
        {
            timerDic.Remove(key);
        }
        _passKeys.Clear();
        _passTimers.Clear();
    }
}
