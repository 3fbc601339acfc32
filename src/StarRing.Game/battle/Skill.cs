using System.Globalization;
using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Physics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame;

namespace StarRing.Battle;

/// <summary>
/// A skill of the player. One component serves every skill; the object's name says which one it is ("Halo",
/// "Circle", "Darts", "Bull", "AirRaid", "Crescent", the flame "Fire", the ring blast "Ring", the beams
/// "Volley…"). The upgrade table sets its grade, which tunes the skill, and its damage level; enemies read
/// <see cref="Hurt"/>.
/// </summary>
public sealed class Skill : Component
{
    private const float DegToRad = MathF.PI / 180f;

    private static readonly NumberedNames s_dartNames = new("Dart", "");

    /// <summary>The battle frame, searched for enemies.</summary>
    public SceneObject? Battle;

    public SceneObject? Role;

    /// <summary>Where projectiles are made.</summary>
    public SceneObject? Release;

    public SceneObject? Drop;

    /// <summary>The joystick, whose vector aims darts and the flame.</summary>
    public SceneObject? Rocker;

    /// <summary>Seconds between shots.</summary>
    public float intervalTime = 2f;

    /// <summary>1 to 5; write <see cref="GradeNum"/> to apply a grade.</summary>
    public int Grade = 1;

    /// <summary>Seconds since the last shot.</summary>
    public float itime;

    /// <summary>The aim: the last joystick vector that was not zero, or a missile's target position.</summary>
    public Vector2 lastVector;

    /// <summary>Projectiles made so far; the last one's name ends in this count.</summary>
    public int number;

    /// <summary>Degrees per second the laser ring turns; negative turns clockwise.</summary>
    public float RotateNum = -100f;

    /// <summary>The ring's "LaserCore" children, found the first time grade 1 is applied.</summary>
    public List<SceneObject>? gameObjects;

    /// <summary>Damage per hit of every skill before any damage level is bought.</summary>
    public const float BaseHurt = 10f;

    /// <summary>Damage per hit.</summary>
    public float Hurt = BaseHurt;

    /// <summary>Off while the battle is stopped.</summary>
    public bool IsMove;

    /// <summary>The beam is growing.</summary>
    public bool IsVolley = true;

    public float VolleyTime;

    /// <summary>Seconds the flame has burnt.</summary>
    public float FireTime;

    /// <summary>Darts per volley.</summary>
    public int DartNum = 1;

    /// <summary>Writing a grade applies its settings; grade 5 reaches the skill's achievement.</summary>
    public int GradeNum
    {
        get => Grade;
        set
        {
            Grade = value;
            ApplyGrade(value);
            if (value == 5)
            {
                SceneObject.Find("MainView(Clone)")?.GetComponent<MainView>()?.RenewAchievement(1, Name);
            }
        }
    }

    /// <summary>The damage level: <see cref="Hurt"/> = 5 × level + 10 (+ 5 for the darts, which fire often).</summary>
    public int HurtNum
    {
        get => (int)(Hurt - HurtBase) / 5;
        set => Hurt = (5 * value) + HurtBase;
    }

    private float HurtBase => Name == "Darts" ? 5f : 10f;

    /// <summary>Past this radius the ring blast stops widening.</summary>
    public const float RingReach = 95f;

    /// <summary>Units per second the ring blast widens: from the 20 it starts at, it passes 95 in about 1.6 s.</summary>
    public const float RingRate = 48f;

    /// <summary>Seconds the full ring blast lingers before it hides itself and its button works again.</summary>
    public const float RingLinger = 0.3f;

    /// <summary>The beam's full length in its collider's units; past half of it the beam has its full width.</summary>
    public const float VolleyLength = 8f;

    public const float VolleyWidth = 21f;

    /// <summary>Collider units per second the beam grows and shrinks.</summary>
    public const float VolleyRate = 40f;

    /// <summary>Seconds the beam lies flat between pulses.</summary>
    public const float VolleyRest = 0.48f;

    /// <summary>Seconds the flame burns.</summary>
    public const float FireBurn = 10f;

    private RockerScript? _rocker;
    private BoxCollider2D? _box;
    private CircleCollider2D? _circle;
    private SceneObject? _look;
    private float _ringHeld;

    // ReAngle runs every frame while a missile waits for a target, so its search reuses these.
    private readonly List<SceneObject> _found = [];
    private readonly Dictionary<string, SceneObject> _enemies = new(StringComparer.Ordinal);

    protected override void FirstTick()
    {
        IsMove = true;
        _rocker = Rocker?.GetComponent<RockerScript>();
        _box = GetComponent<BoxCollider2D>();
        _circle = GetComponent<CircleCollider2D>();
        // The ring blast and the beam draw a child sized from their collider, so what shows is what hits.
        if (Name is "Ring" or "Volley" or "Volley1")
        {
            _look = SceneObject.FindChild(SkillArt.LookName);
        }
        FitLook();
    }

    protected override void Frame()
    {
        if (!IsMove)
        {
            return;
        }
        var dt = GameTime.DeltaTime;
        switch (Name)
        {
            case "Bull":
                ShootMissile(dt);
                break;
            case "Circle":
                if (Role != null)
                {
                    SceneObject.LocalPosition = Role.LocalPosition;
                }
                SceneObject.RotateZ(RotateNum * dt);
                break;
            case "Darts":
                Aim();
                ShootDarts(dt);
                break;
            case "Volley":
            case "Volley1":
                PulseBeam(dt);
                break;
            case "Ring":
                WidenRing(dt);
                break;
            case "Fire":
                Burn(dt);
                break;
            case "AirRaid":
                CallStrike(dt);
                break;
            case "Crescent":
                ThrowCrescent(dt);
                break;
        }
    }

    /// <summary>The unsigned angle in degrees between straight up and <paramref name="v"/>, 0 to 180; 0 for a zero
    /// vector. Callers tell left from right by the sign of x.</summary>
    internal static float AimAngle(Vector2 v)
    {
        var length = v.Length();
        if (length < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(v.Y / length, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>The joystick's direction, once it is pushed; an idle joystick keeps the last aim.</summary>
    private void Aim()
    {
        var rocker = _rocker ??= Rocker?.GetComponent<RockerScript>();
        if (rocker == null)
        {
            return;
        }
        var v = rocker.SmallRectVector;
        if (v.LengthSquared() >= 1e-10f)
        {
            lastVector = v;
        }
    }

    /// <summary>Counts the frame towards the next shot; true when one is due. The time left over is dropped.</summary>
    private bool Due(float dt)
    {
        itime += dt;
        return itime > intervalTime;
    }

    private Vector3 PlayerAt => Role?.LocalPosition ?? Vector3.Zero;

    private SceneObject? Make(string path)
    {
        var template = Resources.Load<Template>(path);
        number++;
        return template?.Instantiate(Release);
    }

    /// <summary>A projectile that hides when spent, sent out again by its own <paramref name="rent"/>.</summary>
    private SceneObject? Reuse(string path, Func<Template, SceneObject?, SceneObject> rent)
    {
        var template = Resources.Load<Template>(path);
        number++;
        return template == null ? null : rent(template, Release);
    }

    private void ShootMissile(float dt)
    {
        if (!Due(dt))
        {
            return;
        }
        // Nothing to aim at: the shot stays due and goes in the first frame an enemy is there.
        var enemy = ReAngle();
        if (enemy == null)
        {
            return;
        }
        var target = enemy.LocalPosition;
        lastVector = new Vector2(target.X, target.Y);
        itime = 0f;
        var missile = Reuse("Prefabs/Bullet", bullet.Rent);
        if (missile == null)
        {
            return;
        }
        var theta = AimAngle(lastVector) * DegToRad;
        missile.Name = "Bullet" + number.ToString(CultureInfo.InvariantCulture);
        missile.GetComponent<bullet>()!.Enemy = enemy;
        var d = 50f * MathF.Sin(theta);
        if (lastVector.X < 0f)
        {
            d = -d;
        }
        var p = PlayerAt;
        missile.LocalPosition = new Vector3(p.X + d, p.Y + (50f * MathF.Cos(theta)), 0f);
    }

    private void ShootDarts(float dt)
    {
        if (!Due(dt) || DartNum < 1)
        {
            return;
        }
        itime = 0f;
        var p = PlayerAt;
        for (var k = 0; k < DartNum; k++)
        {
            var dart = Reuse("Prefabs/Dart", Dart.Rent);
            if (dart == null)
            {
                return;
            }
            var o = DartOffset(DartNum, k);
            var a = lastVector + new Vector2(o, o);
            var theta = AimAngle(a) * DegToRad;
            var sin = MathF.Sin(theta);
            var cos = MathF.Cos(theta);
            // The flight takes its side from the joystick, the start point from the dart's own spread aim.
            dart.GetComponent<Dart>()!.Speed = new Vector3(lastVector.X < 0f ? -10f * sin : 10f * sin, 10f * cos, 0f);
            dart.Name = s_dartNames[number];
            var e = a.X < 0f ? -5f * sin : 5f * sin;
            dart.LocalPosition = new Vector3(p.X + e, p.Y + (5f * cos), 0f);
        }
    }

    /// <summary>The spread of a volley: dart <paramref name="k"/> of <paramref name="count"/> aims this much off on
    /// both axes.</summary>
    private static float DartOffset(int count, int k) => count switch
    {
        2 => k == 0 ? -10f : 10f,
        3 => (k - 1) * 10f,
        4 => (k * 10f) - 15f,
        _ => 0f,
    };

    private void PulseBeam(float dt)
    {
        if (_box == null)
        {
            return;
        }
        var size = _box.Size;
        if (IsVolley)
        {
            if (size.Y > VolleyLength)
            {
                IsVolley = false;
            }
            else
            {
                size.Y += VolleyRate * dt;
                if (size.Y > VolleyLength / 2f)
                {
                    size.X = VolleyWidth;
                }
                _box.Size = size;
            }
        }
        else if (size.Y >= 0.5f)
        {
            size.Y -= VolleyRate * dt;
            _box.Size = size;
        }
        else if (VolleyTime < VolleyRest)
        {
            VolleyTime += dt;
            _box.Size = new Vector2(0.01f);
        }
        else
        {
            IsVolley = true;
            VolleyTime = 0f;
        }
        FitLook();
    }

    private void WidenRing(float dt)
    {
        if (_circle == null)
        {
            return;
        }
        if (_circle.Radius <= RingReach)
        {
            _circle.Radius += RingRate * dt;
            _ringHeld = 0f;
        }
        else
        {
            _ringHeld += dt;
            if (_ringHeld >= RingLinger)
            {
                _ringHeld = 0f;
                SceneObject.SetActive(false);
            }
        }
        FitLook();
    }

    private void Burn(float dt)
    {
        FireTime += dt;
        if (FireTime > FireBurn)
        {
            SceneObject.SetActive(false);
        }
        Aim();
        // Never aimed yet: the flame keeps the turn it has. A single key gives an aim with an exact zero on one
        // axis, which is as good a direction as any other.
        if (lastVector.LengthSquared() < 1e-10f)
        {
            return;
        }
        // The cone points along the flame's −y, so a turn of 180° − θ sends it along the aim; set in the world,
        // the flame keeps its aim while the player turns under it.
        var theta = AimAngle(lastVector);
        var z = lastVector.X > 0f ? 180f - theta : theta - 180f;
        SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DegToRad);
    }

    private void CallStrike(float dt)
    {
        if (!Due(dt))
        {
            return;
        }
        itime = 0f;
        var strike = Reuse("Prefabs/AirRaids", AirRaids.Rent);
        if (strike == null)
        {
            return;
        }
        strike.Name = "AirRaids" + number.ToString(CultureInfo.InvariantCulture);
        var dx = Rng.Range(-(Screen.Width / 2), Screen.Width / 2);
        var dy = Rng.Range(-(Screen.Height / 2), Screen.Height / 2);
        var p = PlayerAt;
        var target = new Vector2(p.X + dx, p.Y + dy);
        strike.GetComponent<AirRaids>()!.Vector = target;
        // It comes in from above and to the right, on the slant the strike flies.
        strike.LocalPosition = new Vector3(target.X + 450f, target.Y + 750f, 0f);
    }

    private void ThrowCrescent(float dt)
    {
        if (!Due(dt))
        {
            return;
        }
        itime = 0f;
        var crescent = Make("Prefabs/Crescent");
        if (crescent == null)
        {
            return;
        }
        var facing = Role?.LocalEulerAngles.Z ?? 0f;
        crescent.GetComponent<StarRing.Battle.Crescent>()!.LRVetor = facing > 180f ? new Vector3(1f, 1.5f, 0f) : new Vector3(-1f, 1.5f, 0f);
        crescent.Name = "Crescent" + number.ToString(CultureInfo.InvariantCulture);
        crescent.LocalPosition = PlayerAt;
    }

    /// <summary>The nearest active enemy directly in the battle frame; the first in child order among equals.</summary>
    private SceneObject? ReAngle()
    {
        if (Battle == null)
        {
            return null;
        }
        _found.Clear();
        _enemies.Clear();
        GameHelper.Collect(Battle, true, false, "Enemy", _found);
        // Enemies are told apart by name: of two with one name, the first stands for both.
        foreach (var o in _found)
        {
            _enemies.TryAdd(o.Name, o);
        }
        var p = PlayerAt;
        SceneObject? nearest = null;
        var best = float.MaxValue;
        foreach (var (_, o) in _enemies)
        {
            var d = Vector3.DistanceSquared(p, o.LocalPosition);
            if (d < best)
            {
                best = d;
                nearest = o;
            }
        }
        _found.Clear();
        return nearest;
    }

    /// <summary>Sizes the look child to the collider: the ring's picture to its radius, the beam's bar to its box.</summary>
    private void FitLook()
    {
        if (_look == null)
        {
            return;
        }
        if (_circle != null)
        {
            var s = _circle.Radius / SkillArt.ShockRadius;
            _look.LocalScale = new Vector3(s, s, 1f);
        }
        else if (_box != null)
        {
            var size = _box.Size;
            _look.LocalScale = new Vector3(size.X / SkillArt.BeamSize.X, size.Y / SkillArt.BeamSize.Y, 1f);
        }
    }

    private void ApplyGrade(int g)
    {
        if (g is < 1 or > 5)
        {
            return;
        }
        switch (Name)
        {
            case "Bull":
                intervalTime = g switch { 1 => 2.0f, 2 => 1.8f, 3 => 1.4f, 4 => 1.2f, _ => 1.0f };
                break;
            case "AirRaid":
                intervalTime = g switch { 1 => 4.0f, 2 => 3.5f, 3 => 3.0f, 4 => 2.5f, _ => 2.0f };
                break;
            case "Crescent":
                intervalTime = g switch { 1 => 3.0f, 2 => 2.5f, 3 => 2.0f, 4 => 1.5f, _ => 1.0f };
                break;
            case "Darts":
                // Each grade changes one thing: the first two speed the darts up, the rest add darts.
                switch (g)
                {
                    case 1:
                        intervalTime = 0.25f;
                        break;
                    case 2:
                        intervalTime = 0.15f;
                        break;
                    default:
                        DartNum = g - 1;
                        break;
                }
                break;
            case "Halo":
                // The bubble grows with its grade. Depth stays 1: a flat scale would make the transform singular.
                var s = 4f + g;
                SceneObject.LocalScale = new Vector3(s, s, 1f);
                break;
            case "Circle":
                // A ring always passes grade 1 first, when it is granted or reset, and finds its lasers there.
                if (g == 1)
                {
                    gameObjects ??= GameHelper.GetAllSceneObjects(SceneObject, false, false, "LaserCore");
                }
                StarRing.Battle.Circle.ShowLasers(gameObjects, g);
                break;
        }
    }
}
