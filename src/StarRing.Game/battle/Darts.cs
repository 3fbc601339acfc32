using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame.Util;

namespace StarRing.Battle;

/// <summary>
/// The aimed darts on their own, without the name switch of <see cref="Skill"/>: one dart per shot along the
/// joystick's direction, faster at higher grades, made under this object rather than the battle's projectiles.
/// </summary>
public sealed class Darts : Component
{
    public int Grade = 1;

    /// <summary>Seconds between shots.</summary>
    public float intervalTime = 0.5f;

    /// <summary>Seconds since the last shot.</summary>
    public float itime;

    /// <summary>The joystick, whose vector aims the darts.</summary>
    public SceneObject? Rocker;

    /// <summary>The last joystick vector that was not zero.</summary>
    public Vector2 lastVector;

    /// <summary>Darts made so far; the last one's name ends in this count.</summary>
    public int number;

    private static readonly NumberedNames s_names = new("Dart", "");

    private RockerScript? _rocker;

    /// <summary>Grades 1 to 5 fire every 1.0, 0.8, 0.6, 0.45 and 0.35 s.</summary>
    public int GradeNum
    {
        get => Grade;
        set
        {
            Grade = value;
            intervalTime = value switch
            {
                1 => 1.0f,
                2 => 0.8f,
                3 => 0.6f,
                4 => 0.45f,
                5 => 0.35f,
                _ => intervalTime,
            };
        }
    }

    protected override void FirstTick()
    {
        // Until the joystick is first pushed the darts go right.
        lastVector = new Vector2(1f, 0f);
        _rocker = Rocker?.GetComponent<RockerScript>();
    }

    protected override void Frame()
    {
        if (_rocker != null)
        {
            var v = _rocker.SmallRectVector;
            if (v.LengthSquared() >= 1e-10f)
            {
                lastVector = v;
            }
        }
        itime += GameTime.DeltaTime;
        if (itime <= intervalTime)
        {
            return;
        }
        itime = 0f;
        var template = Resources.Load<Template>("Prefabs/Dart");
        number++;
        if (template == null)
        {
            return;
        }
        var dart = Dart.Rent(template, SceneObject);
        var theta = Skill.AimAngle(lastVector) * (MathF.PI / 180f);
        var side = lastVector.X < 0f ? -1f : 1f;
        dart.GetComponent<Dart>()!.Speed = new Vector3(side * 10f * MathF.Sin(theta), 10f * MathF.Cos(theta), 0f);
        dart.Name = s_names[number];
        dart.LocalPosition = new Vector3(side * 5f * MathF.Sin(theta), 5f * MathF.Cos(theta), 0f);
    }
}
