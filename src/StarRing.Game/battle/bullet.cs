using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame.Util;

namespace StarRing.Battle;

/// <summary>
/// A homing missile of the "Bull" skill. It turns once, on its first tick, and keeps that heading; its velocity
/// points at the target's world position every frame at 25 units a second, and is zero while the battle is
/// stopped. When the target is destroyed, or gone to come back as another enemy, the missile hides itself; a hidden target (a defeated tree) still draws
/// it to where it stands. The enemy it hits destroys it.
/// <para>The skill fires for as long as the battle lasts, so a missile that hid is sent out again by
/// <see cref="Rent"/> as if it were new, rather than left to pile up.</para>
/// </summary>
// The game has always called its missile class "bullet", and the skill and enemy code name it so.
#pragma warning disable CS8981
public sealed class bullet : Component
#pragma warning restore CS8981
{
    /// <summary>Units per second towards the target.</summary>
    public const float FlightSpeed = 50f * 0.5f;

    /// <summary>The target, set by the skill before the first tick.</summary>
    public SceneObject? Enemy;

    public bool IsMove;

    private static readonly Reserve<bullet> s_spent = new();

    internal static void Reset() => s_spent.Clear();

    private Rigidbody2D? _rb;
    private SceneObject? _trail;

    // The frame a rented missile was sent in, until it starts over as a new one would.
    private int _rentedOn = -1;

    // The target's component and the life it was on when picked: a defeated chaser hides and comes back later as
    // a new enemy, and that one is not this missile's target.
    private Battle.Enemy? _target;
    private int _targetLife;

    /// <summary>A missile of <paramref name="template"/> under <paramref name="parent"/>, ready for its target:
    /// one that hid there if there is one, else a new one.</summary>
    public static SceneObject Rent(Template template, SceneObject? parent)
    {
        if (s_spent.Take(parent) is { } missile)
        {
            missile._rentedOn = GameTime.FrameCount;
            missile.Enemy = null;
            missile._target = null;
            missile._rb!.Velocity = Vector2.Zero;
            var o = missile.SceneObject;
            o.Rotation = Quaternion.Identity;
            o.SetActive(true);
            return o;
        }
        return template.Instantiate(parent);
    }

    protected override void FirstTick()
    {
        _rb = GetComponent<Rigidbody2D>();
        _trail = SceneObject.FindChild("Trail");
        Launch();
    }

    /// <summary>Takes the target the skill handed over and turns once towards it.</summary>
    private void Launch()
    {
        IsMove = true;

        // The skill hands over the enemy it picked; the missile takes the enemy of that name in the battle frame.
        var battle = SceneObject.Parent?.Parent;
        if (Enemy != null && battle?.FindChild(Enemy.Name) is { } sameName)
        {
            Enemy = sameName;
        }
        if (Enemy == null)
        {
            return;
        }
        _target = Enemy.GetComponent<Battle.Enemy>();
        _targetLife = _target?.Life ?? 0;
        var away = SceneObject.LocalPosition - Enemy.LocalPosition;
        var up = SceneObject.Up;
        var alpha = MathF.Atan2((up.X * away.Y) - (up.Y * away.X), (up.X * away.X) + (up.Y * away.Y)) * (180f / MathF.PI);
        // The missile's one turn: its −x axis then faces the target, which is the nose of its picture.
        SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (alpha - 270f + 360f) * (MathF.PI / 180f));
    }

    // The first physics step after the rent is where a new one would have its first tick.
    protected override void PhysicsStep()
    {
        if (_rentedOn >= 0)
        {
            Restart();
        }
    }

    private void Restart()
    {
        _rentedOn = -1;
        Launch();
    }

    protected override void Frame()
    {
        if (_rentedOn >= 0)
        {
            // Not in the frame that sent it: a new one would not have had its first tick yet.
            if (_rentedOn == GameTime.FrameCount)
            {
                return;
            }
            Restart();
        }
        if (!SceneObject.IsAlive(Enemy) || (_target != null && _target.Life != _targetLife))
        {
            SceneObject.SetActive(false);
            s_spent.Put(this);
            return;
        }
        if (_rb == null)
        {
            return;
        }
        if (!IsMove)
        {
            _rb.Velocity = Vector2.Zero;
            return;
        }
        var from = SceneObject.Position;
        var to = Enemy!.Position;
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        var length = d.Length();
        // On the target itself there is no direction to fly in.
        var velocity = length > 1e-5f ? d * (FlightSpeed / length) : Vector2.Zero;
        _rb.Velocity = velocity;
        PointTrail(velocity);
    }

    /// <summary>The trail streams out behind the way the missile is going, whatever its fixed heading.</summary>
    private void PointTrail(Vector2 velocity)
    {
        if (_trail == null || velocity == Vector2.Zero)
        {
            return;
        }
        var back = MathF.Atan2(velocity.X, -velocity.Y);
        _trail.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, back);
    }
}
