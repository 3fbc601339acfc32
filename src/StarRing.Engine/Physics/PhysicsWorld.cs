using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using StarRing.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace StarRing.Engine.Physics;

/// <summary>
/// The adapter between scene objects and the Aether world. It works in metres (view units / 50) and shows
/// nothing of them outside. Per physics step: bodies for new components are made, moved transforms are pushed to
/// their bodies, the world steps, the crowd's members are pushed apart, moving bodies are written back to their transforms, and the pairs that began
/// touching are dispatched to the components of both objects once the world is unlocked.
/// <para>Solid contacts are Aether's. Triggers are not: Aether pairs only shapes of which one is dynamic and runs
/// an allocating distance query per sensor pair, while a trigger here must meet any collider, moving or not. So
/// trigger fixtures make no Aether contacts at all; after each step every trigger asks the broad phase what its
/// bounds touch and tests those shapes exactly (<see cref="ShapeOverlap"/>). A collider without a rigid body
/// follows its object on a body of its own: kinematic for a trigger, static for a solid one; a body with nothing
/// but a trigger stays out of Aether's world (see BodyEntry.TriggerOnly).</para>
/// <para>Bodies live in the space of <see cref="Frame"/> when one is set: a view that scrolls its whole content
/// every frame moves nothing that the world sees, so no body below it is teleported and the broad phase keeps
/// its tree.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    // Aether's constants are in metres: the broad phase pads every proxy by 0.1 m and contacts begin within its
    // slop. At 50 units a metre a chaser of radius 18 is 0.36 m across its half, and the crowd makes about 40 %
    // fewer contacts than at 100 (pairs padded into being without touching), with piles that look the same.
    public const float UnitsPerMetre = 50f;

    private readonly World _world;
    private readonly List<Component> _pending = [];
    private readonly List<BodyEntry> _entries = [];
    private readonly List<Collider> _shapeUpdates = [];
    private readonly List<Pair> _began = [];
    private readonly Dictionary<Body, BodyEntry> _entryOf = [];
    private readonly List<Collider> _triggers = [];
    private readonly QueryReportFixtureDelegate _onQueryHit;

    // Bodies and fixtures of components that left the world, kept for the next ones: enemies and projectiles
    // come and go every frame in a battle, and each new Aether body, fixture and shape is garbage later.
    // A parked body has no fixtures and is out of the world; a parked fixture belongs to no body.
    private readonly Stack<Body> _parkedBodies = new();
    private readonly Stack<Fixture> _parkedCircles = new();
    private readonly Stack<Fixture> _parkedBoxes = new();
    private readonly Stack<BodyEntry> _parkedEntries = new();
    private HashSet<long> _overlaps = [];
    private HashSet<long> _overlapsBefore = [];
    private Collider? _querying;
    private int _nextColliderId;

    // Fewer solver passes than Aether's 8/3, as the solver is most of a crowded step. Piles of a thousand chasers
    // hold at 4/2: in scripts/bench-engine's pile they sink into each other by about a unit where they touch
    // (0.8 at 6 passes) and 6 at worst, on radii of 18.
    private static SolverIterations s_iterations = new()
    {
        VelocityIterations = 4,
        PositionIterations = 2,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };

    private SceneObject? _inverseOf;
    private int _inverseStamp;
    private Matrix4x4 _inverse;

    private SceneObject? _frame;
    // The placement in the frame of each parent met this step, and the frame's own inverse, for what lies outside.
    private readonly Dictionary<SceneObject, InFrame> _inFrame = [];
    private SceneObject? _lastPlaced;
    private InFrame _lastPlacement;
    private int _frameStamp;
    private Matrix4x4 _frameInverse = Matrix4x4.Identity;

    public PhysicsWorld()
    {
        // Aether's settings are global; the engine sets them once (continuous collision off, see Prepare).
        EngineState.EnsureStarted();
        _world = new World(new AVector2(0, 0));
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        _onQueryHit = OnQueryHit;
    }

    /// <summary>Units per second squared, scaled per body by <see cref="Rigidbody2D.GravityScale"/>.</summary>
    public Vector2 Gravity { get; set; } = new(0, -981f);

    /// <summary>
    /// The object whose space the bodies live in, or null for world space. Meant for a root that only translates
    /// (a scrolling view): below it, a body's place is found from the local placements under the frame, so the
    /// frame's own moves leave it exactly where it was; objects outside the frame are seen relative to it. Angles,
    /// scales, velocities and gravity are taken as in world space, which holds while the frame does not turn or scale.
    /// </summary>
    public SceneObject? Frame
    {
        get => _frame;
        set
        {
            if (_frame == value)
            {
                return;
            }
            _frame = value;
            _inFrame.Clear();
            _lastPlaced = null;
            _frameStamp = int.MinValue;
            // Every body is placed again in the new space at the next step.
            for (var i = 0; i < _entries.Count; i++)
            {
                _entries[i].Stamp = int.MinValue;
                _entries[i].SyncedAt = -1;
                _entries[i].PlacedAt = new AVector2(float.NaN);
            }
        }
    }

    /// <summary>Bodies in the world (rigid bodies and the own bodies of colliders without one).</summary>
    public int BodyCount => _entries.Count;

    /// <summary>The Aether world itself, for the benchmarks to compare with a bare one.</summary>
    internal World AetherWorld => _world;

    /// <summary>Bodies waiting out of the world to be given to new components.</summary>
    internal int ParkedBodyCount => _parkedBodies.Count;

    internal static AVector2 ToMetres(Vector2 v) => new(v.X / UnitsPerMetre, v.Y / UnitsPerMetre);

    internal static Vector2 FromMetres(AVector2 v) => new(v.X * UnitsPerMetre, v.Y * UnitsPerMetre);

    internal static nkast.Aether.Physics2D.Dynamics.BodyType ToAether(BodyType t) => t switch
    {
        BodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        BodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    // ---- bookkeeping from the scene ----

    internal void Track(Component c) => _pending.Add(c);

    internal void Untrack(Component c)
    {
        _pending.Remove(c);
        switch (c)
        {
            case Rigidbody2D rb when rb.Body != null:
                RemoveBody(rb.Body);
                rb.Body = null;
                break;
            case Collider col:
                if (col.OwnBody != null)
                {
                    RemoveBody(col.OwnBody);
                    col.OwnBody = null;
                }
                else if (col.Fixture?.Body is { World: not null } body)
                {
                    Detach(col.Fixture);
                    if (_entryOf.TryGetValue(body, out var entry))
                    {
                        entry.Colliders.Remove(col);
                        entry.Role = CrowdRole.Unknown;
                    }
                }
                col.Fixture = null;
                _shapeUpdates.Remove(col);
                _triggers.Remove(col);
                break;
        }
    }

    internal void SetActive(Component c, bool active)
    {
        var body = c switch
        {
            Rigidbody2D rb => rb.Body,
            Collider col => col.OwnBody,
            _ => null,
        };
        if (body != null && _entryOf.TryGetValue(body, out var entry) && entry.Active != active)
        {
            entry.Active = active;
            body.Enabled = entry.InAether;
            if (active)
            {
                // Whatever moved while hidden is pushed again at the next step.
                entry.Stamp = int.MinValue;
                entry.SyncedAt = -1;
            }
        }
    }

    internal void QueueShapeUpdate(Collider c)
    {
        if (!_shapeUpdates.Contains(c))
        {
            _shapeUpdates.Add(c);
        }
    }

    internal void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.Body!;
        body.BodyType = ToAether(rb.BodyType);
        ForgetRole(body);
        if (rb.BodyType == BodyType.Dynamic && body.FixtureList.Count > 0)
        {
            body.ResetMassData();
            body.Mass = rb.Mass;
        }
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        BuildPending();
        for (var i = 0; i < _shapeUpdates.Count; i++)
        {
            UpdateShape(_shapeUpdates[i]);
        }
        _shapeUpdates.Clear();
        FramePhases.Lap(FramePhase.NewBodies);
        // Parents may have moved since the last step; their placements in the frame are found again as needed.
        _inFrame.Clear();
        _lastPlaced = null;
        SyncTransforms();
        FramePhases.Lap(FramePhase.Sync);
        _world.Step(dt, ref s_iterations);
        FramePhases.Lap(FramePhase.Solver);
        SeparateCrowd();
        FramePhases.Lap(FramePhase.Crowd);
        WriteBack();
        FramePhases.Lap(FramePhase.WriteBack);
        DetectTriggerEntries();
        FramePhases.Lap(FramePhase.Triggers);
    }

    private sealed class BodyEntry
    {
        public Body Body { get; set; } = null!;
        public SceneObject Owner { get; set; } = null!;
        public Rigidbody2D? Rigidbody { get; set; }
        public int Index { get; set; }
        public int Stamp { get; set; }

        /// <summary>Whether the object is active: its body is placed, stepped and written back.</summary>
        public bool Active { get; set; }

        /// <summary>A body that carries nothing but one trigger and no rigid body of its own (a skill's area, a
        /// dart): it only follows its object, and its trigger finds what it touches itself, so Aether never sees it.
        /// Kept out of Aether's broad phase, a trigger that sweeps a crowd every step (the barrier, the ring blast)
        /// no longer has Aether pair it with every body it crosses only to drop each pair.</summary>
        public bool TriggerOnly { get; set; }

        /// <summary>Whether the body takes part in Aether's world: active, and not <see cref="TriggerOnly"/>.</summary>
        public bool InAether => Active && !TriggerOnly;

        /// <summary>The local clock when the body was last placed from the object or wrote it back; -1 to place it
        /// again at the next step (see SceneObject.LocalStamp).</summary>
        public long SyncedAt { get; set; } = -1;

        public AVector2 WrittenPosition { get; set; }

        /// <summary>The object's pose in the simulation's space when the body was last placed or wrote it back.</summary>
        public AVector2 PlacedAt { get; set; }

        public float PlacedAngle { get; set; }
        public List<Collider> Colliders { get; } = [];

        /// <summary>The body's part in the crowd's separation, and a member's solid circle (see FindRole).</summary>
        public CrowdRole Role { get; set; }

        public CircleShape? Circle { get; set; }
    }
}
