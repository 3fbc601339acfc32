using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame;
using StarRing.Frame.Util;

namespace StarRing.Battle;

/// <summary>
/// A dart of the "Darts" skill: turns once to the direction the skill gave it, then flies straight along its
/// own up axis at 150 units a second for 1.5 s. The enemy it hits spends it; the player's stop and resume
/// switch <see cref="IsMove"/>, and a stopped dart keeps the flight time it has left.
/// <para>The skill fires several darts a second for as long as the battle lasts, so a spent dart is not destroyed:
/// it goes at the end of its frame, as a destroyed one would, but only hides, and <see cref="Rent"/> sends it out
/// again as if it were new.</para>
/// </summary>
public sealed class Dart : Component
{
    /// <summary>Units per second along the dart's heading.</summary>
    public const float FlightSpeed = 150f;

    /// <summary>The direction of flight, set by the skill before the first tick; its length does not matter.</summary>
    public Vector3 Speed;

    /// <summary>Seconds of flight left.</summary>
    public float SurTime = 1.5f;

    public bool IsMove;

    private static readonly Reserve<Dart> s_spent = new();

    internal static void Reset() => s_spent.Clear();

    private bool _spent;
    private bool _relaunch;

    /// <summary>A dart of <paramref name="template"/> under <paramref name="parent"/>, ready for its heading:
    /// a spent one there if there is one, else a new one.</summary>
    public static SceneObject Rent(Template template, SceneObject? parent)
    {
        if (s_spent.Take(parent) is { } dart)
        {
            dart._spent = false;
            dart._relaunch = true;
            dart.SurTime = 1.5f;
            var o = dart.SceneObject;
            o.Rotation = Quaternion.Identity;
            o.SetActive(true);
            return o;
        }
        return template.Instantiate(parent);
    }

    /// <summary>The dart is done: it goes at the end of this frame.</summary>
    public void Spend() => _spent = true;

    protected override void FirstTick() => Launch();

    protected override void AfterFrame()
    {
        if (_spent && SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(false);
            s_spent.Put(this);
        }
    }

    private void Launch()
    {
        IsMove = true;
        var up = SceneObject.Up;
        var alpha = MathF.Atan2((up.X * Speed.Y) - (up.Y * Speed.X), (up.X * Speed.X) + (up.Y * Speed.Y));
        SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, alpha);
    }

    // Darts fly in physics steps so a dart meets the enemies it passes at the same beat they move.
    protected override void PhysicsStep()
    {
        if (_relaunch)
        {
            _relaunch = false;
            Launch();
        }
        if (!IsMove)
        {
            return;
        }
        if (SurTime > 0f)
        {
            SurTime -= GameTime.DeltaTime;
        }
        else
        {
            SurTime = 1.5f;
            Spend();
        }
        SceneObject.Translate(0f, FlightSpeed * GameTime.DeltaTime);
    }
}
