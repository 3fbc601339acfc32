using System.Globalization;
using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Frame.Util;

namespace StarRing.Battle;

// The damage numbers that float up from a hit enemy, their texts made once.
public sealed partial class Enemy
{
    /// <summary>Damage texts stay few (each skill's damage times the "Hurt" level), so each is made once; this many
    /// at most, in case something deals damage of every size.</summary>
    private const int KeptTexts = 512;

    private static readonly NumberedNames s_labelNames = new("Damage", "(Clone)");
    private static readonly Dictionary<float, string> s_damageTexts = [];

    /// <summary>Floats the damage <paramref name="Hp"/> up from the enemy, on the side towards the player.</summary>
    public void DamageFont(float Hp)
    {
        var name = SceneObject.Name;
        DamageNum = name.Contains("Enemy", StringComparison.Ordinal) && NumberIn(name) is { } number
            ? number
            : Rng.Range(9999, 15000);
        if (_damage == null || _drop == null)
        {
            return;
        }
        var label = FadeInFadeOut.Rent(_damage, _drop);
        label.Name = s_labelNames[DamageNum];
        var num = label.GetComponent<FadeInFadeOut>()?.num;
        if (num != null)
        {
            num.Text = DamageText(Hp);
        }
        var at = InBattle();
        var px = playerUnit?.LocalPosition.X ?? 0f;
        var x = at.X > px ? at.X - LabelOffset : at.X + LabelOffset;
        label.LocalPosition = new Vector3(x, at.Y, 0f);
    }

    private static string DamageText(float hp)
    {
        lock (s_damageTexts)
        {
            if (s_damageTexts.TryGetValue(hp, out var text))
            {
                return text;
            }
            text = hp.ToString("G7", CultureInfo.InvariantCulture);
            if (s_damageTexts.Count < KeptTexts)
            {
                s_damageTexts[hp] = text;
            }
            return text;
        }
    }

    /// <summary>The number in a name such as "Enemy12(Clone)", read without building a string; null when what
    /// is left after "Enemy" and "(Clone)" is not a number.</summary>
    private static int? NumberIn(string name)
    {
        var s = name.AsSpan();
        if (s.StartsWith("Enemy", StringComparison.Ordinal))
        {
            s = s[5..];
        }
        if (s.EndsWith("(Clone)", StringComparison.Ordinal))
        {
            s = s[..^7];
        }
        if (s.Contains("Enemy", StringComparison.Ordinal) || s.Contains("(Clone)", StringComparison.Ordinal))
        {
            s = name.Replace("Enemy", "", StringComparison.Ordinal).Replace("(Clone)", "", StringComparison.Ordinal);
        }
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
