using StarRing.Engine.Physics;
using StarRing.Engine.Platform;

namespace StarRing.Engine.Scene;

// Components through their life in the frame: creation held back while a template builds, first ticks, the
// walks that call each kind of per-frame callback in hierarchy order from a flat list per kind, and the log of a callback that failed.
public sealed partial class Scene
{
    // The walks' lists (see Walk), one per kind of per-frame callback, and whether each must be made again from the
    // tree (the changes it can follow instead are in Scene.WalkLists).
    private readonly CallbackMask[] _walkKinds = [CallbackMask.PhysicsStep, CallbackMask.Frame, CallbackMask.AfterFrame];
    private readonly List<Component>[] _walkLists = [[], [], []];
    private readonly bool[] _walkStale = [true, true, true];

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
        SubtreePlaced(c.SceneObject, c.Callbacks);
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
        SubtreeRemoved(c.Callbacks);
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
    /// <remarks>The order comes from a list per kind of every component that has the callback, in hierarchy order,
    /// hidden objects included; it follows the tree's changes where such components live (an object added, moved or
    /// destroyed, a component added) before the next walk, so a frame walks a flat list instead of the tree. A walk goes through the list as it was when the walk began: whether a component is called is decided
    /// when its turn comes (started, enabled, not destroyed, its object active), as the tree walk decided it.</remarks>
    internal void Walk(CallbackMask kind)
    {
        var items = CallbackListOf(kind);
        _late.Clear();
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (!c.Started || !c.Enabled || c.Destroyed || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            if ((c.Callbacks & CallbackMask.RunLate) != 0 && kind != CallbackMask.PhysicsStep)
            {
                _late.Add(c);
                continue;
            }
            Call(c, kind);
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

    private List<Component> CallbackListOf(CallbackMask kind)
    {
        var k = kind switch
        {
            CallbackMask.PhysicsStep => 0,
            CallbackMask.Frame => 1,
            _ => 2,
        };
        if (_walkStale[k] || _walkGone[k] || _walkPlaced[k].Count > 0)
        {
            var start = FramePhases.BeginNested();
            UpdateWalkList(k, kind);
            FramePhases.EndNested(FramePhase.WalkLists, start);
        }
        return _walkLists[k];
    }

    private static void Collect(SceneObject o, CallbackMask kind, List<Component> items)
    {
        if ((o.SubtreeCallbacks & kind) == 0 || !o.Exists)
        {
            return;
        }
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if ((components[k].Callbacks & kind) != 0 && !components[k].Destroyed)
            {
                items.Add(components[k]);
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            Collect(o.GetChild(i), kind, items);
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
