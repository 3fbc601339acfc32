using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using StarRing.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace StarRing.Engine.Physics;

// Bodies and fixtures: made for new components, rebuilt when a collider's size or scale changes, and parked for
// reuse when their components leave the world.
public sealed partial class PhysicsWorld
{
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

    /// <summary>Sorts the body in or out of Aether's world after its colliders changed (see BodyEntry.TriggerOnly).</summary>
    private void PlaceInAether(BodyEntry entry)
    {
        entry.TriggerOnly = entry.Rigidbody == null && entry.Colliders.Count == 1 && entry.Colliders[0].IsTrigger;
        if (entry.Body.Enabled != entry.InAether)
        {
            entry.Body.Enabled = entry.InAether;
        }
    }

    /// <summary>Gives the collider a fresh fixture on <paramref name="body"/> from its current size and scale.</summary>
    private void AttachFixture(Collider col, Body body)
    {
        var scale = ScaleOf(col.SceneObject.WorldMatrix);
        var fixture = TakeFixture(col, scale, body);
        fixture.IsSensor = col.IsTrigger;
        fixture.Tag = col;
        fixture.Friction = 0f;
        var rb = col.SceneObject.GetComponent<Rigidbody2D>() is { Body: not null } own && own.Body == body ? own : null;
        Filter(fixture, rb);
        col.Fixture = fixture;
        col.BuiltScale = scale;
        ForgetRole(body);
        _triggers.Remove(col);
        if (col.IsTrigger)
        {
            _triggers.Add(col);
        }
        PlaceInAether(_entryOf[body]);
        if (rb != null)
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

    private void AddEntry(Body body, SceneObject owner, Rigidbody2D? rb)
    {
        _ = owner.WorldMatrix;
        var entry = _parkedEntries.TryPop(out var parked) ? parked : new BodyEntry();
        entry.Body = body;
        entry.Owner = owner;
        entry.Rigidbody = rb;
        entry.Index = _entries.Count;
        entry.Stamp = owner.WorldStamp;
        entry.SyncedAt = -1;
        entry.Role = CrowdRole.Unknown;
        entry.Active = body.Enabled;
        entry.TriggerOnly = false;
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
}
