using System.Numerics;
using StarRing.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace StarRing.Engine.Physics;

// Poses between objects and bodies: moved transforms pushed to their bodies before the step, moving bodies
// written back after it, both in the space of the frame when one is set.
public sealed partial class PhysicsWorld
{
    private void SyncTransforms()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var o = e.Owner;
            if (!e.Active)
            {
                continue;
            }
            if (!UnmovedInFrame(e))
            {
                Place(e, o);
                e.SyncedAt = SceneObject.LocalClock;
            }
            if (e.Rigidbody is { BodyType: BodyType.Dynamic, GravityScale: not 0f } rb)
            {
                var g = ToMetres(Gravity * rb.GravityScale * rb.Mass);
                e.Body.ApplyForce(ref g);
            }
        }
    }

    /// <summary>Whether nothing from the object up to the frame has changed its local placement since the entry was
    /// last placed or written back: then its pose in the frame is as it was, however the frame itself has moved,
    /// and its world matrix need not even be worked out.</summary>
    private bool UnmovedInFrame(BodyEntry e)
    {
        if (_frame == null)
        {
            return false;
        }
        for (var o = e.Owner; o != null; o = o.Parent)
        {
            if (o == _frame)
            {
                return o != e.Owner;
            }
            if (o.LocalStamp > e.SyncedAt)
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>Pushes the object's pose and scale to its body when its world placement changed.</summary>
    private void Place(BodyEntry e, SceneObject o)
    {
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
    }

    private void WriteBack()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Rigidbody == null || e.Rigidbody.BodyType == BodyType.Static || !e.Active)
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
            e.WrittenPosition = p;
            e.SyncedAt = SceneObject.LocalClock;
            if (!turning && o != _frame && o.Parent != null && PlacementOf(o.Parent) is { Under: true } parent)
            {
                // The pose in the frame as PoseOf finds it, the angle unchanged, without the world matrix: the
                // next step's sync skips the object unless something moves it before.
                var at = Vector3.Transform(o.LocalPosition, parent.Matrix);
                e.PlacedAt = new AVector2(at.X / UnitsPerMetre, at.Y / UnitsPerMetre);
                continue;
            }
            if (turning)
            {
                o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Body.Rotation);
                e.SyncedAt = SceneObject.LocalClock;
            }
            _ = o.WorldMatrix;
            e.Stamp = o.WorldStamp;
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
        // Bodies come mostly in runs of one parent (the battle's layer of enemies).
        if (o == _lastPlaced && _lastPlacement.Stamp == stamp)
        {
            return _lastPlacement;
        }
        if (_inFrame.TryGetValue(o, out var known) && known.Stamp == stamp)
        {
            (_lastPlaced, _lastPlacement) = (o, known);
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
        (_lastPlaced, _lastPlacement) = (o, found with { Stamp = stamp });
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

    private readonly record struct InFrame(bool Under, int Stamp, Matrix4x4 Matrix, Matrix4x4 Inverse)
    {
        public static InFrame Identity { get; } = new(true, 0, Matrix4x4.Identity, Matrix4x4.Identity);
    }
}
