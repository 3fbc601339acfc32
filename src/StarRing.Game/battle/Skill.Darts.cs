using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Frame.Util;

namespace StarRing.Battle;

// "Darts": volleys of darts along the joystick's aim, spread when there are several.
public sealed partial class Skill
{
    private static readonly NumberedNames s_dartNames = new("Dart", "");

    private void ShootDarts(float dt)
    {
        if (!Due(dt) || DartNum < 1)
        {
            return;
        }
        itime = 0f;
        GameSounds.Play(Sfx.Darts);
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
}
