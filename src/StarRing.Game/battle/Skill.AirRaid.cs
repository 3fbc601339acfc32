using System.Globalization;
using System.Numerics;
using StarRing.Engine.Platform;

namespace StarRing.Battle;

// "AirRaid": strikes called down on random points of the screen around the player.
public sealed partial class Skill
{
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
}
