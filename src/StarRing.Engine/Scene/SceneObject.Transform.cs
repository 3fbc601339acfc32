using System.Numerics;

namespace StarRing.Engine.Scene;

// The transform half of a scene object. Local values are the truth; the world matrix is cached and
// recomputed on demand when the object or one of its parents has moved since. A move marks only the object
// itself: an object finds out that a parent moved by the parent's stamp when it is next read, so a scroll of the
// battle's root or a thousand chasers written back by the physics touch none of the objects below them.
public sealed partial class SceneObject
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>The parent's <see cref="WorldStamp"/> when the cached world matrix was last worked out.</summary>
    private int _parentStamp;

    private static long s_localClock;

    /// <summary>Changes each time the cached world matrix is recomputed; lets the physics see which objects moved.</summary>
    internal int WorldStamp { get; private set; }

    /// <summary>When the local placement (or the parent) last changed, on <see cref="LocalClock"/>: a scroll of an
    /// ancestor changes every world matrix below it and no local one, so the physics can tell the objects that
    /// really moved in the space of a scrolling root without working out their world placements.</summary>
    internal long LocalStamp { get; private set; }

    /// <summary>Counts local changes across every object, one tick each; an object's <see cref="LocalStamp"/> is
    /// the tick of its last.</summary>
    internal static long LocalClock => s_localClock;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkLocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkLocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkLocalChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360); applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return _world;
        }
    }

    /// <summary>World position. An object moved since its world matrix was last worked out is placed from its
    /// parent's matrix and its local position alone, the same figures as the whole matrix would give (its own
    /// rotation and scale never reach its translation), and the matrix is left to be worked out when it is read:
    /// a chaser that looks for the player every step need not build its own.</summary>
    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            if (parent == null)
            {
                return WorldMatrix.Translation;
            }
            parent.UpdateWorld();
            return WorldIsCurrent(parent) ? _world.Translation : (Matrix4x4.CreateTranslation(_localPosition) * parent._world).Translation;
        }
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Inverse(Parent.WorldMatrix));
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>The product of the scales of this object and its parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The object's own y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's own x axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Moves along the object's own axes (rotation applied, scale not).</summary>
    public void Translate(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    public void Translate(float x, float y, float z = 0) => Translate(new Vector3(x, y, z));

    /// <summary>Turns about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(_localRotation * FromEuler(eulerDegrees));

    /// <summary>Turns about the object's own z axis.</summary>
    public void RotateZ(float degrees) => LocalRotation = Quaternion.Normalize(_localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * DegToRad));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Inverse(WorldMatrix));

    /// <summary>Rotation from Euler angles in degrees, z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation built z first, then x, then y.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }
        else
        {
            // Looking straight up or down: z and y turn about the same axis, so put it all in y.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * ((q.X * q.Z) - (q.W * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z))));
            z = 0f;
        }
        return new Vector3(Wrap(x * RadToDeg), Wrap(y * RadToDeg), Wrap(z * RadToDeg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }
        // Rounding can leave 360 itself (or -0); both mean 0.
        return d >= 360f || d == 0f ? 0f : d;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    private void MarkLocalChanged()
    {
        LocalStamp = ++s_localClock;
        _worldDirty = true;
    }

    /// <summary>Whether the cached world matrix still holds: the object has not moved, and its parent's matrix
    /// (already brought up to date) is the one it was built from.</summary>
    private bool WorldIsCurrent(SceneObject parent) => !_worldDirty && parent.WorldStamp == _parentStamp;

    /// <summary>Brings the cached world matrix up to date, the parents' first: it is worked out again when the
    /// object's own placement changed or its parent's matrix was worked out again since.</summary>
    private void UpdateWorld()
    {
        var parent = Parent;
        if (parent != null)
        {
            parent.UpdateWorld();
            if (WorldIsCurrent(parent))
            {
                return;
            }
        }
        else if (!_worldDirty)
        {
            return;
        }
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (parent == null)
        {
            _world = local;
        }
        else
        {
            _world = local * parent._world;
            _parentStamp = parent.WorldStamp;
        }
        _worldDirty = false;
        WorldStamp++;
    }

    private void SetWorldMatrix(Matrix4x4 world)
    {
        var local = Parent == null ? world : world * Inverse(Parent.WorldMatrix);
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localRotation = rotation;
            _localPosition = translation;
        }
        else
        {
            _localPosition = local.Translation;
        }
        _worldDirty = false;
        MarkLocalChanged();
    }
}
