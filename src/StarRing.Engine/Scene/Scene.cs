using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using StarRing.Engine.Physics;
using StarRing.Engine.Platform;
using StarRing.Engine.Time;

namespace StarRing.Engine.Scene;

/// <summary>
/// The live scene: its top-level objects, and the bookkeeping that the frame runs on (first ticks, routines,
/// delayed calls, end-of-frame destruction, the physics world). There is one current scene.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    // Most names belong to one object (every enemy, dart and label is numbered), so an entry holds its object
    // directly and takes a list only while a name is shared: renaming then allocates nothing.
    private readonly Dictionary<string, NameEntry> _byName = new(StringComparer.Ordinal);
    private readonly List<Component> _deferred = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Routine> _routines = [];
    private readonly List<DelayedCall> _delayed = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _late = [];
    private readonly Stack<List<SceneObject>> _listPool = new();
    private readonly Stack<List<SceneObject>> _nameLists = new();
    private int _buildDepth;
    private PhysicsWorld? _physics;

    public Scene(string name = "Main")
    {
        Name = name;
    }

    /// <summary>The running game's scene (see <see cref="EngineState"/>).</summary>
    public static Scene Current => EngineState.Current.Scene;

    public string Name { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public PhysicsWorld Physics => _physics ??= new PhysicsWorld();

    internal bool HasPhysics => _physics != null;

    /// <summary>
    /// Changes to the scene <paramref name="name"/>: every top-level object not kept across scenes
    /// (<see cref="SceneObject.KeepAcrossScenes"/>) is destroyed now, with everything below it, and
    /// <paramref name="build"/> then fills the scene anew. The scene's bookkeeping (names, first ticks, routines,
    /// delayed calls, destruction, the physics world) stays, so a kept object and its children go on exactly as
    /// they were: found by name, renamed, destroyed, stepped. Call it between frames, like a destruction done at once.
    /// </summary>
    public static Scene Load(string name, Action<Scene> build)
    {
        var scene = Current;
        scene.Name = name;
        foreach (var root in scene._roots.ToArray())
        {
            if (!root.SurvivesSceneChange)
            {
                root.DestroyNow();
            }
        }
        build(scene);
        return scene;
    }

    // ---- lookup ----

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void IndexName(SceneObject o)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_byName, o.Name, out var existed);
        if (!existed)
        {
            entry.Single = o;
            return;
        }
        if (entry.Many == null)
        {
            entry.Many = _nameLists.Count > 0 ? _nameLists.Pop() : [];
            entry.Many.Add(entry.Single!);
            entry.Single = null;
        }
        entry.Many.Add(o);
    }

    internal void UnindexName(SceneObject o)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_byName, o.Name);
        if (Unsafe.IsNullRef(ref entry))
        {
            return;
        }
        if (entry.Many == null)
        {
            if (entry.Single == o)
            {
                // The battle names every enemy after its running count, so names that are gone must leave the
                // index: kept, they would grow it by one entry per enemy ever spawned, into large-object-heap
                // resizes that bring on full collections.
                _byName.Remove(o.Name);
            }
            return;
        }
        if (entry.Many.Remove(o) && entry.Many.Count == 1)
        {
            entry.Single = entry.Many[0];
            entry.Many.Clear();
            _nameLists.Push(entry.Many);
            entry.Many = null;
        }
    }

    /// <summary>The objects of one name: the one object, or the list while several share it.</summary>
    private struct NameEntry
    {
        public SceneObject? Single;
        public List<SceneObject>? Many;
    }

    /// <summary>Distinct names of live objects.</summary>
    internal int IndexedNameCount => _byName.Count;

    /// <summary>The first active object with this name, in the order the objects took it.</summary>
    public SceneObject? FindActive(string name)
    {
        if (!_byName.TryGetValue(name, out var entry))
        {
            return null;
        }
        if (entry.Many == null)
        {
            return entry.Single!.ActiveInHierarchy ? entry.Single : null;
        }
        foreach (var o in entry.Many)
        {
            if (o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every object with this name, hidden ones included, in the order they took it; a copy, since the
    /// index's own lists are reused for other names.</summary>
    public IReadOnlyList<SceneObject> FindAll(string name) =>
        !_byName.TryGetValue(name, out var entry) ? [] : entry.Many != null ? [.. entry.Many] : [entry.Single!];

    /// <summary>An object by path of names from the top ("MainCanvas/HomePage(Clone)"), hidden ones included.</summary>
    public SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name == first)
            {
                var found = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Visits every object in hierarchy order, hidden ones included.</summary>
    public void Visit(Action<SceneObject> visit)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            VisitTree(_roots[i], visit);
        }
    }

    private static void VisitTree(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        for (var i = 0; i < o.ChildCount; i++)
        {
            VisitTree(o.GetChild(i), visit);
        }
    }

    // ---- components ----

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

    // ---- routines and delayed calls ----

    internal Routine StartRoutine(Component owner, IEnumerator<float> body, Routine? reuse = null)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.Destroyed)
        {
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
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsFinished && now >= r.WakeAt)
            {
                Advance(r);
            }
        }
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
        if (r.IsFinished)
        {
            return;
        }
        if (!more)
        {
            r.Stop();
            return;
        }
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

    // ---- destruction ----

    internal void QueueDestroy(SceneObject o)
    {
        if (o.Exists && !_destroyQueue.Contains(o))
        {
            _destroyQueue.Add(o);
        }
    }

    internal void RunDestroyQueue()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyNow();
        }
        _destroyQueue.Clear();
    }

    internal List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : [];

    internal void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }
}
