using StarRing.Engine.Physics;
using StarRing.Engine.Platform;

namespace StarRing.Engine.Scene;

// Components through their life in the frame: creation held back while a template builds, first ticks, the
// walks that call each kind of per-frame callback in hierarchy order, and the log of a callback that failed.
public sealed partial class Scene
{
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }
        // Creation callbacks run in build order, after every builder has set its values.
        for (var i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            c.DeferredCreate = false;
            if (!c.Destroyed && c.SceneObject.ActiveInHierarchy)
            {
                RunCreate(c);
            }
        }
        _deferred.Clear();
    }

    internal void ComponentAdded(Component c)
    {
        if (_buildDepth > 0)
        {
            c.DeferredCreate = true;
            _deferred.Add(c);
        }
        else if (c.SceneObject.ActiveInHierarchy)
        {
            RunCreate(c);
        }
        if (c is Collider or Rigidbody2D)
        {
            Physics.Track(c);
        }
    }

    internal void ComponentRemoved(Component c)
    {
        CancelInvokes(c);
        if (c is Collider or Rigidbody2D)
        {
            _physics?.Untrack(c);
        }
    }

    internal void RunCreate(Component c)
    {
        c.Created = true;
        if ((c.Callbacks & CallbackMask.FirstTick) != 0 || (c.Callbacks & (CallbackMask.Frame | CallbackMask.AfterFrame | CallbackMask.PhysicsStep)) != 0)
        {
            _pendingStart.Add(c);
        }
        else
        {
            c.Started = true;
        }
        try
        {
            c.OnCreate();
        }
        catch (Exception e)
        {
            LogFailure(c, nameof(Component.OnCreate), e);
        }
    }

    /// <summary>Queues a started component for its first tick again; until then it gets no other callback, as when
    /// it was new. One still waiting for its first tick, or with no callback that a first tick precedes, is left.</summary>
    internal void Restart(Component c)
    {
        const CallbackMask ticked = CallbackMask.FirstTick | CallbackMask.Frame | CallbackMask.AfterFrame | CallbackMask.PhysicsStep;
        if (!c.Started || c.Destroyed || (c.Callbacks & ticked) == 0)
        {
            return;
        }
        c.Started = false;
        _pendingStart.Add(c);
    }

    /// <summary>Runs the first tick of every created component whose object is active, including components that
    /// those first ticks create.</summary>
    internal void RunFirstTicks()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Destroyed)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                _pendingStart[kept++] = c;
                continue;
            }
            c.Started = true;
            try
            {
                c.FirstTick();
            }
            catch (Exception e)
            {
                LogFailure(c, nameof(Component.FirstTick), e);
            }
        }
        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
    }

    /// <summary>Calls one kind of per-frame callback on every started, enabled component of the active objects,
    /// in hierarchy order.</summary>
    internal void Walk(CallbackMask kind)
    {
        _late.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            WalkTree(_roots[i], kind);
        }
        for (var i = 0; i < _late.Count; i++)
        {
            var c = _late[i];
            if (c.Enabled && !c.Destroyed && c.SceneObject.ActiveInHierarchy)
            {
                Call(c, kind);
            }
        }
    }

    private void WalkTree(SceneObject o, CallbackMask kind)
    {
        if ((o.SubtreeCallbacks & kind) == 0 || !o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if ((c.Callbacks & kind) == 0 || !c.Started || !c.Enabled || c.Destroyed)
            {
                continue;
            }
            if ((c.Callbacks & CallbackMask.RunLate) != 0 && kind != CallbackMask.PhysicsStep)
            {
                _late.Add(c);
                continue;
            }
            Call(c, kind);
            if (!o.ActiveInHierarchy)
            {
                return;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            WalkTree(o.GetChild(i), kind);
        }
    }

    private static void Call(Component c, CallbackMask kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackMask.Frame:
                    c.Frame();
                    break;
                case CallbackMask.AfterFrame:
                    c.AfterFrame();
                    break;
                case CallbackMask.PhysicsStep:
                    c.PhysicsStep();
                    break;
            }
        }
        catch (Exception e)
        {
            LogFailure(c, kind.ToString(), e);
        }
    }

    internal static void LogFailure(Component c, string callback, Exception e)
    {
        var path = c.SceneObject.Path;
        Log.Error($"{path}: {c.GetType().Name}.{callback} failed: {e}");
    }
}
