/*
 * Throws a crescent from the player whenever the shot timer passes its interval, sending it to the
 * side the player faces.
 */
using System.Globalization;
using System.Numerics;
using StarRing.Frame.Services;

namespace StarRing.Battle;

// "Crescent": crescents thrown from the player, to the side it faces.
public sealed partial class Skill
{
    private void ThrowCrescent(float dt)
    {
        if (!Due(dt))
        {
            return;
        }
        itime = 0f;
        GameSounds.Play(Sfx.Crescent);
        var crescent = Make("Prefabs/Crescent");
        if (crescent == null)
        {
            return;
        }
        var facing = Role?.LocalEulerAngles.Z ?? 0f;
        // Turns run anticlockwise from up: 270° faces right and gives x = 1, while exactly 0° or
        // 180° goes left.
        crescent.GetComponent<StarRing.Battle.Crescent>()!.LRVetor = facing > 180f ? new Vector3(1f, 1.5f, 0f) : new Vector3(-1f, 1.5f, 0f);
        // Make has already raised the count, so the first is "Crescent1".
        crescent.Name = "Crescent" + number.ToString(CultureInfo.InvariantCulture);
        crescent.LocalPosition = PlayerAt;
    }
}
