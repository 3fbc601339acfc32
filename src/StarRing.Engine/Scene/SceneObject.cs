using System.Numerics;

namespace StarRing.Engine.Scene;

/// <summary>
/// A node of the scene tree: a name, an active flag, a parent with ordered children, a transform
/// (local position, full 3D rotation and scale) and the components that give it behaviour.
/// A destroyed object stays a valid C# reference but no longer <see cref="Exists"/>.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;

    /// <summary>Creates an object under <paramref name="parent"/> (or at the top of the current scene).</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        _name = name;
        Scene = Scene.Current;
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            ActiveInHierarchy = parent.ActiveInHierarchy;
            Layer = parent.Layer;
        }
        else
        {
            Scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
        Scene.IndexName(this);
    }

    public Scene Scene { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value)
            {
                return;
            }
            Scene.UnindexName(this);
            _name = value;
            Scene.IndexName(this);
        }
    }

    /// <summary>A free integer the game copies between related objects.</summary>
    public int Layer { get; set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool Exists { get; private set; } = true;

    /// <summary>True when the object is not destroyed; safe to call on null.</summary>
    public static bool IsAlive(SceneObject? o) => o != null && o.Exists;

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents: only such objects get callbacks, draw, and take part in physics.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool SurvivesSceneChange { get; private set; }

    /// <summary>Keeps this object, with everything below it, when another scene is loaded (<see cref="Scene.Load"/>);
    /// only a top-level object's mark counts.</summary>
    public void KeepAcrossScenes()
    {
        SurvivesSceneChange = true;
    }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    internal int LastIndexOfChild(SceneObject child) => _children.LastIndexOf(child);

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Names joined by '/', from the top of the scene; used in logs and by the headless host.</summary>
    public string Path => Parent == null ? _name : Parent.Path + "/" + _name;

    public override string ToString() => Path;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !Exists)
        {
            return;
        }
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: the top of the scene), keeping either its
    /// local placement (the default, as templates expect) or its world placement.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = false)
    {
        if (parent == Parent || !Exists)
        {
            return;
        }
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'");
            }
        }
        Matrix4x4 world = keepWorldPlacement ? WorldMatrix : default;
        Scene.SubtreePlaced(this, SubtreeCallbacks);
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            parent.AddSubtreeCallbacks(SubtreeCallbacks);
        }
        else
        {
            Scene.AddRoot(this);
        }
        if (keepWorldPlacement)
        {
            SetWorldMatrix(world);
        }
        MarkLocalChanged();
        RefreshActive();
    }

    /// <summary>Position among the parent's children; later siblings draw on top.</summary>
    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : Scene.RootIndexOf(this);

    public void SetAsLastSibling()
    {
        Scene.SubtreePlaced(this, SubtreeCallbacks);
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            Scene.AddRoot(this);
        }
    }

    /// <summary>A descendant by path of names joined by '/' ("Battle/Role"), hidden ones included; null when none.</summary>
    public SceneObject? FindChild(string path)
    {
        var node = this;
        var start = 0;
        while (node != null && start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            node = node.DirectChild(path.AsSpan(start, end - start));
            if (slash < 0)
            {
                return node;
            }
            start = slash + 1;
        }
        return node;
    }

    private SceneObject? DirectChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
        {
            if (name.SequenceEqual(c._name))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first active object of the current scene with exactly this name, or null.</summary>
    public static SceneObject? Find(string name) => Scene.Current.FindActive(name);

    // ---- components ----

    /// <summary>Attaches a new component. Its creation callback runs now if the object is active, else when it first becomes active
    /// (inside a template being built: when the build is done, so the builder's field values are in place).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (!Exists)
        {
            throw new InvalidOperationException($"'{Path}' has been destroyed");
        }
        c.Bind(this);
        _components.Add(c);
        AddSubtreeCallbacks(c.Callbacks);
        Scene.ComponentAdded(c);
    }

    /// <summary>
    /// Every callback some component on this object or below it overrides, so the frame's walks pass over subtrees
    /// with nothing to call: an enemy's bar and overlay children have no behaviour of their own. It only grows, as
    /// components and children arrive; one that leaves costs the walk a visit, never a missed call.
    /// </summary>
    internal CallbackMask SubtreeCallbacks { get; private set; }

    private void AddSubtreeCallbacks(CallbackMask callbacks)
    {
        // A parent holds at least what its children hold, so the climb stops at the first that has them all.
        for (var o = this; o != null && (o.SubtreeCallbacks & callbacks) != callbacks; o = o.Parent)
        {
            o.SubtreeCallbacks |= callbacks;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var t = o.GetComponent<T>();
            if (t != null)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on this object or below it, depth first; hidden objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy)
        {
            return null;
        }
        var t = GetComponent<T>();
        if (t != null)
        {
            return t;
        }
        foreach (var child in _children)
        {
            t = child.GetComponentInChildren<T>(includeHidden);
            if (t != null)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first, into <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeHidden);
        }
    }

    /// <summary>Calls the parameterless method <paramref name="method"/> on every enabled component of this object
    /// and each of its parents that has one, nearest first.</summary>
    public void SendMessageUpwards(string method)
    {
        for (var o = this; o != null && o.Exists; o = o.Parent)
        {
            foreach (var c in o._components.ToArray())
            {
                if (c.Enabled)
                {
                    MethodCache.Find(c.GetType(), method)?.Invoke(c, null);
                }
            }
        }
    }

    /// <summary>Gives every component on this object and below it its first tick again, before any other callback
    /// of it, as a new component gets: a tree reused for a new life starts as a new one would.</summary>
    public void RestartComponents()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            Scene.Restart(_components[i]);
        }
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RestartComponents();
        }
    }

    // ---- destruction ----

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public void Destroy() => Scene.QueueDestroy(this);

    /// <summary>Destroys the object and everything below it now.</summary>
    public void DestroyNow()
    {
        if (!Exists)
        {
            return;
        }
        Scene.SubtreeRemoved(SubtreeCallbacks);
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
        TearDown();
    }

    private void TearDown()
    {
        Exists = false;
        var wasActive = ActiveInHierarchy;
        ActiveInHierarchy = false;
        Scene.UnindexName(this);
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].Teardown(wasActive);
        }
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].TearDown();
        }
    }

    // ---- activity ----

    private void RefreshActive()
    {
        // Flags first for the whole subtree, callbacks after, so a callback sees a consistent tree.
        var changed = Scene.RentList();
        CollectActivityChanges(changed);
        for (var i = 0; i < changed.Count; i++)
        {
            var o = changed[i];
            var active = o.ActiveInHierarchy;
            for (var k = 0; k < o._components.Count; k++)
            {
                o._components[k].ActiveChanged(active);
            }
        }
        Scene.ReturnList(changed);
    }

    private void CollectActivityChanges(List<SceneObject> changed)
    {
        var active = Exists && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = active;
        changed.Add(this);
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].CollectActivityChanges(changed);
        }
    }
}
