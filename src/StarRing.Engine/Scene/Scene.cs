using StarRing.Engine.Physics;

namespace StarRing.Engine.Scene;

/// <summary>
/// The live scene: its top-level objects, and the bookkeeping that the frame runs on (first ticks, routines,
/// delayed calls, end-of-frame destruction, the physics world). There is one current scene.
/// </summary>
public sealed partial class Scene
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
