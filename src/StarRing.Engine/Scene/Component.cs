using System.Reflection;
using StarRing.Engine.Physics;

namespace StarRing.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Override the callbacks you need; the engine calls only
/// overridden ones, and only while the object is active in the hierarchy and the component is enabled.
/// <para>One frame of time dt (clamped to 0.1 s) runs in this order:</para>
/// <list type="number">
/// <item>Input: queued pointer events go to the topmost receiver under the pointer (<c>IPointer…Handler</c>).</item>
/// <item>Physics, once per whole 0.02 s step in the accumulator, at most 5 steps: first ticks of new components →
/// <see cref="PhysicsStep"/> → transforms synced to bodies → simulation → bodies written back to transforms →
/// <see cref="OnContact"/> and <see cref="OnTriggerEntry"/> for the pairs that began touching.</item>
/// <item>First ticks (<see cref="FirstTick"/>) of components created (or restarted, <see cref="SceneObject.RestartComponents"/>)
/// since, each before its first frame callback.</item>
/// <item><see cref="Frame"/>, in hierarchy order (parents before children, earlier siblings first); components marked
/// <see cref="RunLateAttribute"/> after all the others.</item>
/// <item>Timed routines (<see cref="StartRoutine"/>) and delayed calls (<see cref="Invoke"/>) that are due.</item>
/// <item><see cref="AfterFrame"/>, in hierarchy order, <see cref="RunLateAttribute"/> ones last.</item>
/// <item>Rendering (desktop only).</item>
/// <item>Destruction of objects destroyed with <see cref="SceneObject.Destroy"/> during the frame.</item>
/// </list>
/// <para><see cref="OnCreate"/> runs when the component is attached to an active object (for a template, once the
/// whole template is built), or when its object first becomes active. Hiding an object stops its routines; an
/// exception thrown by a callback is logged with the object's path and the frame goes on.</para>
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private int _routineCount;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The name of the component's object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>A disabled component gets no callbacks; its routines keep running.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Enabled, on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && _sceneObject != null && _sceneObject.ActiveInHierarchy;

    internal CallbackMask Callbacks { get; private set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool DeferredCreate { get; set; }
    internal bool Destroyed { get; private set; }

    /// <summary>The walks' lists this component is in now, a bit each (see Scene.WalkLists).</summary>
    internal int WalkListed { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void FirstTick()
    {
    }

    protected internal virtual void Frame()
    {
    }

    protected internal virtual void AfterFrame()
    {
    }

    protected internal virtual void PhysicsStep()
    {
    }

    /// <summary>A solid collider of this object began touching another solid collider.</summary>
    protected internal virtual void OnContact(Collision collision)
    {
    }

    /// <summary>A collider of this object and another one began to overlap, one of them being a trigger.</summary>
    protected internal virtual void OnTriggerEntry(Collider other)
    {
    }

    // ---- timed routines and delayed calls ----

    /// <summary>
    /// Runs an iterator as a timed routine: it runs at once up to its first <c>yield return seconds</c>, then resumes
    /// once that many game seconds have passed (0: the next frame). Nothing happens on a hidden object, and hiding or
    /// destroying the object stops the routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator<float> body) => SceneObject.Scene.StartRoutine(this, body);

    /// <summary>
    /// <see cref="StartRoutine"/> for a loop a component starts again and again (a sprite animation on an enemy that
    /// keeps coming back): when <paramref name="finished"/> is this component's and has finished, the new run takes
    /// that handle instead of a new one. Only for a handle the component alone keeps, since it now means the new run.
    /// </summary>
    public Routine RestartRoutine(Routine? finished, IEnumerator<float> body) =>
        finished != null && finished.Owner == this && finished.IsFinished
            ? SceneObject.Scene.StartRoutine(this, body, finished)
            : SceneObject.Scene.StartRoutine(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (_routineCount > 0)
        {
            SceneObject.Scene.StopRoutinesOf(this);
        }
    }

    /// <summary>Calls this component's parameterless method <paramref name="method"/> after <paramref name="delay"/> game seconds.
    /// The call is made even if the object is hidden by then, and not if it was destroyed.</summary>
    public void Invoke(string method, float delay) => SceneObject.Scene.Invoke(this, method, delay);

    public void CancelInvoke(string method) => SceneObject.Scene.CancelInvoke(this, method);

    public bool IsInvoking(string method) => SceneObject.Scene.IsInvoking(this, method);

    // ---- engine side ----

    internal void Bind(SceneObject owner)
    {
        _sceneObject = owner;
        Callbacks = CallbackMaskOf(GetType());
    }

    internal void RoutineStarted() => _routineCount++;

    internal void RoutineEnded() => _routineCount--;

    internal bool HasRoutines => _routineCount > 0;

    /// <summary>Engine components (bodies, colliders, UI elements) follow their object's activity here.</summary>
    internal virtual void OnActiveChanged(bool active)
    {
    }

    /// <summary>Engine components release what they hold here.</summary>
    internal virtual void OnTeardown()
    {
    }

    internal void ActiveChanged(bool active)
    {
        if (active && !Created && !DeferredCreate)
        {
            SceneObject.Scene.RunCreate(this);
        }
        if (!active)
        {
            StopAllRoutines();
        }
        OnActiveChanged(active);
    }

    internal void Teardown(bool wasActive)
    {
        Destroyed = true;
        StopAllRoutines();
        SceneObject.Scene.ComponentRemoved(this);
        OnTeardown();
    }

    private static readonly Dictionary<Type, CallbackMask> s_masks = [];

    /// <summary>Works out ahead which callbacks a component type overrides, as its first instance would: the
    /// reflection it takes is slow the first time, and a view that adds many new types at once (a battle opening)
    /// would wait for it. Safe from any thread.</summary>
    public static void LearnCallbacks(Type type)
    {
        if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
        {
            CallbackMaskOf(type);
        }
    }

    private static CallbackMask CallbackMaskOf(Type type)
    {
        lock (s_masks)
        {
            if (s_masks.TryGetValue(type, out var mask))
            {
                return mask;
            }
            mask = CallbackMask.None;
            if (Overrides(type, nameof(FirstTick))) mask |= CallbackMask.FirstTick;
            if (Overrides(type, nameof(Frame))) mask |= CallbackMask.Frame;
            if (Overrides(type, nameof(AfterFrame))) mask |= CallbackMask.AfterFrame;
            if (Overrides(type, nameof(PhysicsStep))) mask |= CallbackMask.PhysicsStep;
            if (Overrides(type, nameof(OnContact))) mask |= CallbackMask.Contact;
            if (Overrides(type, nameof(OnTriggerEntry))) mask |= CallbackMask.Trigger;
            if (type.IsDefined(typeof(RunLateAttribute), inherit: true)) mask |= CallbackMask.RunLate;
            s_masks[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    FirstTick = 1,
    Frame = 2,
    AfterFrame = 4,
    PhysicsStep = 8,
    Contact = 16,
    Trigger = 32,
    RunLate = 64,
}
