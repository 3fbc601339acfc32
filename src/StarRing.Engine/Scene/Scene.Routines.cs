/*
 * Runs coroutine-like float iterators and by-name delayed calls against game time, holding them in
 * two lists, _routines and _delayed. StartRoutine takes the first step itself; after that
 * RunRoutines resumes each iterator that is due, drops finished handles, then fires due delayed
 * calls. Stopping or cancelling only marks an entry, and the removal waits for RunRoutines, so
 * indexes stay valid while callbacks change the lists. Exceptions from callbacks are logged and do
 * not end the pass.
 */
using StarRing.Engine.Time;

namespace StarRing.Engine.Scene;

// Timed routines and delayed calls by method name, both woken by game time.
public sealed partial class Scene
{
    internal Routine StartRoutine(Component owner, IEnumerator<float> body, Routine? reuse = null)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.Destroyed)
        {
            // The body is never stepped here: a new handle is born finished, and a reused one
            // comes back as it stood.
            return reuse ?? new Routine(owner, null);
        }
        Routine routine;
        if (reuse != null)
        {
            routine = reuse;
            routine.Reuse(body);
        }
        else
        {
            routine = new Routine(owner, body);
        }
        owner.RoutineStarted();
        // A handle finished earlier this frame may still be listed; it must not be listed twice.
        if (!routine.Listed)
        {
            routine.Listed = true;
            _routines.Add(routine);
        }
        // Code up to the first yield runs before the caller gets the handle, which may already be
        // finished.
        Advance(routine);
        return routine;
    }

    internal void StopRoutinesOf(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void RunRoutines()
    {
        var now = GameTime.Ticks;
        // Routines started during this loop land past count; having taken their first step, they
        // wait for the next pass.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsFinished && now >= r.WakeAt)
            {
                Advance(r);
            }
        }
        // Compacts in place, keeping order: from finished, live, finished, live, kept ends at 2
        // and the last two slots are cut.
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished)
            {
                r.Listed = false;
            }
            else
            {
                _routines[kept++] = r;
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);

        count = _delayed.Count;
        for (var i = 0; i < count; i++)
        {
            var d = _delayed[i];
            if (d.Cancelled || now < d.DueAt)
            {
                continue;
            }
            // Marked before the call, so it fires once even if it throws, and the method can queue
            // itself again as a new entry.
            _delayed[i] = d with { Cancelled = true };
            if (d.Owner.Destroyed)
            {
                continue;
            }
            try
            {
                MethodCache.Find(d.Owner.GetType(), d.Method)?.Invoke(d.Owner, null);
            }
            catch (Exception e)
            {
                // Reflection wraps what the method threw, so the inner exception is the useful
                // one.
                LogFailure(d.Owner, d.Method, e.InnerException ?? e);
            }
        }
        _delayed.RemoveAll(static d => d.Cancelled);
    }

    private static void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e)
        {
            LogFailure(r.Owner, "routine", e);
            more = false;
        }
        // The body may have stopped its own handle during the step, which sets Body to null, so
        // Current must not be read.
        if (r.IsFinished)
        {
            return;
        }
        if (!more)
        {
            r.Stop();
            return;
        }
        // The yielded delay counts from now, not from the previous WakeAt.
        r.WakeAt = GameTime.Ticks + GameTime.ToTicks(r.Body!.Current);
    }

    internal void Invoke(Component owner, string method, float delay) =>
        _delayed.Add(new DelayedCall(owner, method, GameTime.Ticks + GameTime.ToTicks(delay), false));

    internal void CancelInvoke(Component owner, string method)
    {
        for (var i = 0; i < _delayed.Count; i++)
        {
            if (_delayed[i].Owner == owner && _delayed[i].Method == method)
            {
                _delayed[i] = _delayed[i] with { Cancelled = true };
            }
        }
    }

    private void CancelInvokes(Component owner)
    {
        for (var i = 0; i < _delayed.Count; i++)
        {
            if (_delayed[i].Owner == owner)
            {
                _delayed[i] = _delayed[i] with { Cancelled = true };
            }
        }
    }

    internal bool IsInvoking(Component owner, string method)
    {
        foreach (var d in _delayed)
        {
            if (!d.Cancelled && d.Owner == owner && d.Method == method)
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct DelayedCall(Component Owner, string Method, long DueAt, bool Cancelled);
}
