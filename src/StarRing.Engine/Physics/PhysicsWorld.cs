using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using StarRing.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Quaternion = System.Numerics.Quaternion;

namespace StarRing.Engine.Physics;

/// <summary>
/// The adapter between scene objects and the Aether world. It works in metres (view units / 50) and shows
/// nothing of them outside. Per physics step: bodies for new components are made, moved transforms are pushed to
/// their bodies, the world steps, moving bodies are written back to their transforms, and the pairs that began
/// touching are dispatched to the components of both objects once the world is unlocked.
/// <para>Solid contacts are Aether's. Triggers are not: Aether pairs only shapes of which one is dynamic and runs
/// an allocating distance query per sensor pair, while a trigger here must meet any collider, moving or not. So
/// trigger fixtures make no Aether contacts at all; after each step every trigger asks the broad phase what its
/// bounds touch and tests those shapes exactly (<see cref="ShapeOverlap"/>). A collider without a rigid body
/// follows its object on a body of its own: kinematic for a trigger, static for a solid one.</para>
/// <para>Bodies live in the space of <see cref="Frame"/> when one is set: a view that scrolls its whole content
/// every frame moves nothing that the world sees, so no body below it is teleported and the broad phase keeps
/// its tree.</para>
/// </summary>
public sealed class PhysicsWorld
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
            _frameStamp = int.MinValue;
            // Every body is placed again in the new space at the next step.
            for (var i = 0; i < _entries.Count; i++)
            {
                _entries[i].Stamp = int.MinValue;
                _entries[i].PlacedAt = new AVector2(float.NaN);
            }
        }
    }

    /// <summary>Bodies in the world (rigid bodies and the own bodies of colliders without one).</summary>
    public int BodyCount => _entries.Count;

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
        if (body != null && body.Enabled != active)
        {
            body.Enabled = active;
            if (active && _entryOf.TryGetValue(body, out var entry))
            {
                // Whatever moved while hidden is pushed again at the next step.
                entry.Stamp = int.MinValue;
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
        // Parents may have moved since the last step; their placements in the frame are found again as needed.
        _inFrame.Clear();
        SyncTransforms();
        _world.Step(dt, ref s_iterations);
        WriteBack();
        DetectTriggerEntries();
    }

    /// <summary>Delivers the pairs that began touching in the last step.</summary>
    internal void DispatchEvents()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            var (a, b) = (_began[i].A, _began[i].B);
            var trigger = a.IsTrigger || b.IsTrigger;
            Deliver(a, b, trigger);
            Deliver(b, a, trigger);
        }
        _began.Clear();
    }

    private static void Deliver(Collider self, Collider other, bool trigger)
    {
        var o = self.SceneObject;
        if (self.Destroyed || other.Destroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            var wanted = trigger ? CallbackMask.Trigger : CallbackMask.Contact;
            if ((c.Callbacks & wanted) == 0 || !c.Started || !c.Enabled || c.Destroyed)
            {
                continue;
            }
            try
            {
                if (trigger)
                {
                    c.OnTriggerEntry(other);
                }
                else
                {
                    c.OnContact(new Collision(self, other));
                }
            }
            catch (Exception e)
            {
                Scene.Scene.LogFailure(c, trigger ? nameof(Component.OnTriggerEntry) : nameof(Component.OnContact), e);
            }
            if (!o.ActiveInHierarchy || other.Destroyed)
            {
                return;
            }
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
        {
            _began.Add(new Pair(a, b));
        }
        return true;
    }

    /// <summary>Finds the pairs that overlap now and did not in the last step; each pair is keyed once.</summary>
    private void DetectTriggerEntries()
    {
        (_overlapsBefore, _overlaps) = (_overlaps, _overlapsBefore);
        _overlaps.Clear();
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var fixture = trigger.Fixture;
            if (fixture == null || !fixture.Body.Enabled)
            {
                continue;
            }
            _querying = trigger;
            // The fixture's own cached bounds lag behind a body that was teleported or resized in place, so the
            // query box comes from the shape where the body is now.
            fixture.Body.GetTransform(out var xf);
            fixture.Shape.ComputeAABB(out var bounds, ref xf, 0);
            _world.QueryAABB(_onQueryHit, ref bounds);
        }
        _querying = null;
    }

    private bool OnQueryHit(Fixture other)
    {
        var self = _querying!;
        if (other.Tag is not Collider o || o == self || other.Body == self.Fixture!.Body)
        {
            return true;
        }
        if (!ShapeOverlap.Test(self.Fixture, other))
        {
            return true;
        }
        var key = self.Id < o.Id ? ((long)self.Id << 32) | (uint)o.Id : ((long)o.Id << 32) | (uint)self.Id;
        // Two triggers may find each other from both sides; the set keeps the pair once.
        if (_overlaps.Add(key) && !_overlapsBefore.Contains(key))
        {
            _began.Add(new Pair(self, o));
        }
        return true;
    }

    private void BuildPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        // Bodies first, so colliders find the body of their object.
        foreach (var c in _pending)
        {
            if (c is Rigidbody2D rb && !rb.Destroyed && rb.Body == null)
            {
                CreateBody(rb);
            }
        }
        foreach (var c in _pending)
        {
            if (c is Collider col && !col.Destroyed && col.Fixture == null)
            {
                CreateFixture(col);
            }
        }
        _pending.Clear();
    }

    private void CreateBody(Rigidbody2D rb)
    {
        var o = rb.SceneObject;
        var (pos, angle) = PoseOf(o);
        var body = TakeBody(pos, angle, ToAether(rb.BodyType));
        body.Enabled = o.ActiveInHierarchy;
        Prepare(body);
        body.FixedRotation = rb.FreezeRotation;
        body.LinearDamping = rb.LinearDrag;
        if (rb.BodyType != BodyType.Static)
        {
            body.LinearVelocity = ToMetres(rb.PendingVelocity);
            body.AngularVelocity = rb.PendingAngularVelocity * (MathF.PI / 180f);
        }
        rb.Body = body;
        AddEntry(body, o, rb);
    }

    private void CreateFixture(Collider col)
    {
        var o = col.SceneObject;
        var rb = o.GetComponent<Rigidbody2D>();
        Body body;
        if (rb != null && !rb.Destroyed)
        {
            if (rb.Body == null)
            {
                CreateBody(rb);
            }
            body = rb.Body!;
        }
        else
        {
            var (pos, angle) = PoseOf(o);
            var type = col.IsTrigger ? nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic : nkast.Aether.Physics2D.Dynamics.BodyType.Static;
            body = TakeBody(pos, angle, type);
            body.Enabled = o.ActiveInHierarchy;
            Prepare(body);
            body.FixedRotation = true;
            col.OwnBody = body;
            AddEntry(body, o, null);
        }
        col.Id = ++_nextColliderId;
        _entryOf[body].Colliders.Add(col);
        AttachFixture(col, body);
    }

    /// <summary>Gives the collider a fresh fixture on <paramref name="body"/> from its current size and scale.</summary>
    private void AttachFixture(Collider col, Body body)
    {
        var scale = ScaleOf(col.SceneObject.WorldMatrix);
        var fixture = TakeFixture(col, scale, body);
        fixture.IsSensor = col.IsTrigger;
        fixture.Tag = col;
        fixture.Friction = 0f;
        col.Fixture = fixture;
        col.BuiltScale = scale;
        _triggers.Remove(col);
        if (col.IsTrigger)
        {
            _triggers.Add(col);
        }
        if (col.SceneObject.GetComponent<Rigidbody2D>() is { Body: not null } rb && rb.Body == body)
        {
            ApplyMass(rb);
        }
    }

    /// <summary>A body at the pose, parked or new; a parked one comes back in the state a new one has.</summary>
    private Body TakeBody(AVector2 pos, float angle, nkast.Aether.Physics2D.Dynamics.BodyType type)
    {
        if (!_parkedBodies.TryPop(out var body))
        {
            return _world.CreateBody(pos, angle, type);
        }
        // Into the world first: Aether moves a body's transform only there. Appended to the world's list as a new
        // body would be, so the solver meets bodies in the same order either way.
        _world.Add(body);
        body.BodyType = type;
        body.ResetDynamics();
        body.SetTransformIgnoreContacts(ref pos, angle);
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.FixedRotation = false;
        body.Awake = true;
        return body;
    }

    /// <summary>A fixture on <paramref name="body"/> shaped for the collider, parked or new.</summary>
    private Fixture TakeFixture(Collider col, Vector2 scale, Body body)
    {
        var parked = col is CircleCollider2D ? _parkedCircles : _parkedBoxes;
        if (!parked.TryPop(out var fixture))
        {
            return body.CreateFixture(MakeShape(col, scale));
        }
        // Shaped before it joins the body, which takes its bounds and mass from the shape.
        Reshape(col, fixture.Shape, scale);
        // The vertices were moved in place; setting the density has the polygon's mass worked out again.
        fixture.Shape.Density = 1f;
        fixture.IsSensor = false;
        body.Add(fixture);
        return fixture;
    }

    /// <summary>Takes the fixture off its body and parks it.</summary>
    private void Detach(Fixture fixture)
    {
        fixture.Body.Remove(fixture);
        fixture.Tag = null;
        (fixture.Shape is CircleShape ? _parkedCircles : _parkedBoxes).Push(fixture);
    }

    /// <summary>Settings every body shares.</summary>
    private static void Prepare(Body body)
    {
        // Bodies are teleported every step when the battle scrolls; a sleeping one would miss what moves into it.
        body.SleepingAllowed = false;
        // Gravity is applied per body, scaled (see SyncTransforms).
        body.IgnoreGravity = true;
        // Nothing in the game moves far enough in one step to tunnel, and Aether's time-of-impact pass allocates
        // every step in a crowd.
        body.IgnoreCCD = true;
    }

    private static Shape MakeShape(Collider col, Vector2 scale)
    {
        var offset = ToMetres(col.Offset * scale);
        switch (col)
        {
            case CircleCollider2D circle:
                var r = MathF.Max(1e-3f, MathF.Abs(circle.Radius) * MathF.Max(scale.X, scale.Y) / UnitsPerMetre);
                return new CircleShape(r, 1f) { Position = offset };
            case BoxCollider2D box:
                var (hx, hy) = HalfExtents(box, scale);
                return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, offset, 0f), 1f);
            default:
                throw new NotSupportedException(col.GetType().Name);
        }
    }

    private static (float, float) HalfExtents(BoxCollider2D box, Vector2 scale) =>
        (MathF.Max(1e-3f, MathF.Abs(box.Size.X * scale.X) / (2 * UnitsPerMetre)),
         MathF.Max(1e-3f, MathF.Abs(box.Size.Y * scale.Y) / (2 * UnitsPerMetre)));

    /// <summary>Rebuilds a collider's fixture after its size, offset, trigger flag or scale changed. Trigger pairs are
    /// keyed by collider, so an overlap that goes on is not a new entry; a resized solid collider may report its
    /// ongoing contacts again (the game never resizes one).</summary>
    private void UpdateShape(Collider col)
    {
        var old = col.Fixture;
        if (old == null || col.Destroyed || old.Body is not { } body)
        {
            return;
        }
        if (col.IsTrigger && old.IsSensor && ReshapeInPlace(col, old))
        {
            return;
        }
        Detach(old);
        AttachFixture(col, body);
    }

    /// <summary>
    /// Resizes a trigger's shape without a new fixture: triggers find their overlaps from their own shape, so the
    /// broad phase's record of them may lag, and a trigger that grows every step (a crescent, the ring blast)
    /// then allocates nothing.
    /// </summary>
    private static bool ReshapeInPlace(Collider col, Fixture fixture)
    {
        var scale = ScaleOf(col.SceneObject.WorldMatrix);
        if (!Reshape(col, fixture.Shape, scale))
        {
            return false;
        }
        col.BuiltScale = scale;
        return true;
    }

    /// <summary>Gives the shape the collider's size at this scale, when it is of the collider's kind.</summary>
    private static bool Reshape(Collider col, Shape target, Vector2 scale)
    {
        var offset = ToMetres(col.Offset * scale);
        switch (col, target)
        {
            case (CircleCollider2D circle, CircleShape shape):
                shape.Radius = MathF.Max(1e-3f, MathF.Abs(circle.Radius) * MathF.Max(scale.X, scale.Y) / UnitsPerMetre);
                shape.Position = offset;
                break;
            case (BoxCollider2D box, PolygonShape shape):
                var (hx, hy) = HalfExtents(box, scale);
                var v = shape.Vertices;
                v[0] = new AVector2(offset.X - hx, offset.Y - hy);
                v[1] = new AVector2(offset.X + hx, offset.Y - hy);
                v[2] = new AVector2(offset.X + hx, offset.Y + hy);
                v[3] = new AVector2(offset.X - hx, offset.Y + hy);
                break;
            default:
                return false;
        }
        return true;
    }

    private void SyncTransforms()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var o = e.Owner;
            if (!e.Body.Enabled)
            {
                continue;
            }
            var m = o.WorldMatrix;
            if (o.WorldStamp != e.Stamp)
            {
                e.Stamp = o.WorldStamp;
                var (pos, angle) = PoseOf(o);
                // Only a move of the object itself in the simulation's space places the body again: a pose read
                // back from what the body wrote, or one changed only by the frame, leaves the body's own position,
                // which a round trip through units would round.
                if (pos != e.PlacedAt || angle != e.PlacedAngle)
                {
                    e.PlacedAt = pos;
                    e.PlacedAngle = angle;
                    if (pos != e.Body.Position || angle != e.Body.Rotation)
                    {
                        e.Body.SetTransformIgnoreContacts(ref pos, angle);
                    }
                }
                e.WrittenPosition = e.Body.Position;
                var scale = ScaleOf(m);
                for (var k = 0; k < e.Colliders.Count; k++)
                {
                    var col = e.Colliders[k];
                    if (Vector2.DistanceSquared(col.BuiltScale, scale) > 1e-8f)
                    {
                        UpdateShape(col);
                    }
                }
            }
            if (e.Rigidbody is { BodyType: BodyType.Dynamic, GravityScale: not 0f } rb)
            {
                var g = ToMetres(Gravity * rb.GravityScale * rb.Mass);
                e.Body.ApplyForce(ref g);
            }
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Rigidbody == null || e.Rigidbody.BodyType == BodyType.Static || !e.Body.Enabled)
            {
                continue;
            }
            var p = e.Body.Position;
            var turning = !e.Rigidbody.FreezeRotation && e.Body.AngularVelocity != 0f;
            if (p == e.WrittenPosition && !turning)
            {
                continue;
            }
            var o = e.Owner;
            var local = LocalOf(o, new Vector3(p.X * UnitsPerMetre, p.Y * UnitsPerMetre, o.Position.Z));
            o.LocalPosition = new Vector3(local.X, local.Y, o.LocalPosition.Z);
            if (turning)
            {
                o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Body.Rotation);
            }
            _ = o.WorldMatrix;
            e.Stamp = o.WorldStamp;
            e.WrittenPosition = p;
            (e.PlacedAt, e.PlacedAngle) = PoseOf(o);
        }
    }

    private Matrix4x4 InverseWorldOf(SceneObject parent)
    {
        var m = parent.WorldMatrix;
        if (parent != _inverseOf || parent.WorldStamp != _inverseStamp)
        {
            _inverseOf = parent;
            _inverseStamp = parent.WorldStamp;
            _inverse = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
        return _inverse;
    }

    /// <summary>Where the object stands in the simulation's space, in metres, and its angle.</summary>
    private (AVector2, float) PoseOf(SceneObject o)
    {
        var m = o.WorldMatrix;
        var angle = MathF.Atan2(m.M12, m.M11);
        Vector3 at;
        if (_frame == null)
        {
            at = m.Translation;
        }
        else if (o == _frame)
        {
            at = Vector3.Zero;
        }
        else if (o.Parent != null && PlacementOf(o.Parent) is { Under: true } parent)
        {
            // From local placements only: the frame's own position never enters, so a scroll changes nothing here.
            at = Vector3.Transform(o.LocalPosition, parent.Matrix);
        }
        else
        {
            at = Vector3.Transform(m.Translation, FrameInverse());
        }
        return (new AVector2(at.X / UnitsPerMetre, at.Y / UnitsPerMetre), angle);
    }

    /// <summary>The local position that puts the object at <paramref name="at"/> in the simulation's space (units).</summary>
    private Vector3 LocalOf(SceneObject o, Vector3 at)
    {
        var parent = o.Parent;
        if (_frame == null || o == _frame)
        {
            return parent == null ? at : Vector3.Transform(at, InverseWorldOf(parent));
        }
        if (parent != null && PlacementOf(parent) is { Under: true } inFrame)
        {
            return parent == _frame ? at : Vector3.Transform(at, inFrame.Inverse);
        }
        var world = Vector3.Transform(at, _frame.WorldMatrix);
        return parent == null ? world : Vector3.Transform(world, InverseWorldOf(parent));
    }

    /// <summary>The object's placement in the frame, built from local placements up to the frame, once per step
    /// (and again when a body written back this step moved it); not under the frame when the frame is no ancestor.</summary>
    private InFrame PlacementOf(SceneObject o)
    {
        if (o == _frame)
        {
            return InFrame.Identity;
        }
        _ = o.WorldMatrix;
        var stamp = o.WorldStamp;
        if (_inFrame.TryGetValue(o, out var known) && known.Stamp == stamp)
        {
            return known;
        }
        InFrame found;
        if (o.Parent == null)
        {
            found = default;
        }
        else
        {
            var parent = PlacementOf(o.Parent);
            if (!parent.Under)
            {
                found = default;
            }
            else
            {
                var local = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);
                var matrix = local * parent.Matrix;
                found = new InFrame(true, stamp, matrix, Matrix4x4.Invert(matrix, out var inv) ? inv : Matrix4x4.Identity);
            }
        }
        _inFrame[o] = found with { Stamp = stamp };
        return found;
    }

    private Matrix4x4 FrameInverse()
    {
        var m = _frame!.WorldMatrix;
        if (_frame.WorldStamp != _frameStamp)
        {
            _frameStamp = _frame.WorldStamp;
            _frameInverse = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
        return _frameInverse;
    }

    private static Vector2 ScaleOf(Matrix4x4 m) =>
        new(MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13)), MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23)));

    private void AddEntry(Body body, SceneObject owner, Rigidbody2D? rb)
    {
        _ = owner.WorldMatrix;
        var entry = _parkedEntries.TryPop(out var parked) ? parked : new BodyEntry();
        entry.Body = body;
        entry.Owner = owner;
        entry.Rigidbody = rb;
        entry.Index = _entries.Count;
        entry.Stamp = owner.WorldStamp;
        entry.WrittenPosition = body.Position;
        (entry.PlacedAt, entry.PlacedAngle) = PoseOf(owner);
        _entries.Add(entry);
        _entryOf[body] = entry;
    }

    /// <summary>Takes the body out of the world and parks it, with its fixtures parked apart; colliders that rode
    /// it are left without a fixture.</summary>
    private void RemoveBody(Body body)
    {
        if (_entryOf.Remove(body, out var entry))
        {
            // Swap-remove keeps removal cheap when many enemies fall in one frame.
            var last = _entries[^1];
            _entries[entry.Index] = last;
            last.Index = entry.Index;
            _entries.RemoveAt(_entries.Count - 1);
            entry.Colliders.Clear();
            entry.Body = null!;
            entry.Owner = null!;
            entry.Rigidbody = null;
            _parkedEntries.Push(entry);
        }
        if (body.World == null)
        {
            return;
        }
        var fixtures = body.FixtureList;
        while (fixtures.Count > 0)
        {
            var fixture = fixtures[fixtures.Count - 1];
            if (fixture.Tag is Collider col && col.Fixture == fixture)
            {
                col.Fixture = null;
                _triggers.Remove(col);
                _shapeUpdates.Remove(col);
            }
            Detach(fixture);
        }
        // Aether's re-adding makes proxies even for a disabled body; with no fixtures there are none to make, and
        // enabled it needs none when its fixtures come back.
        body.Enabled = true;
        _world.Remove(body);
        _parkedBodies.Push(body);
    }

    private sealed class BodyEntry
    {
        public Body Body { get; set; } = null!;
        public SceneObject Owner { get; set; } = null!;
        public Rigidbody2D? Rigidbody { get; set; }
        public int Index { get; set; }
        public int Stamp { get; set; }
        public AVector2 WrittenPosition { get; set; }

        /// <summary>The object's pose in the simulation's space when the body was last placed or wrote it back.</summary>
        public AVector2 PlacedAt { get; set; }

        public float PlacedAngle { get; set; }
        public List<Collider> Colliders { get; } = [];
    }

    private readonly record struct Pair(Collider A, Collider B);

    private readonly record struct InFrame(bool Under, int Stamp, Matrix4x4 Matrix, Matrix4x4 Inverse)
    {
        public static InFrame Identity { get; } = new(true, 0, Matrix4x4.Identity, Matrix4x4.Identity);
    }
}
