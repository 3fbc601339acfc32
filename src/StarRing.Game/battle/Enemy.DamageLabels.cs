using System.Globalization;
using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Frame.Util;

namespace StarRing.Battle;

// The damage numbers that float up from a hit enemy, their texts made once. An enemy keeps one number while it
// shows: further hits add to it, so a crowd under fire reads as a few growing totals, not a smear of digits.
public sealed partial class Enemy
{
    /// <summary>Damage numbers on the screen at most; hits on other enemies show none until some have faded.</summary>
    public const int MaxLabels = 16;

    /// <summary>Hits this close to the player show no number: the crowd pressing on it would bury it in digits.</summary>
    public const float QuietRadius = 150f;

    /// <summary>How much a merged number grows for each hit it adds up, and the most it grows.</summary>
    private const float MergeGrowth = 0.06f;

    private const float MaxGrowth = 1.45f;

    private FadeInFadeOut? _label;
    private int _labelRental;
    private int _labelHits;
    private float _labelTotal;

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
        if (_damage == null || _drop == null || NearPlayer())
        {
            return;
        }
        SceneObject label;
        if (_label != null && _label.Rentals == _labelRental && _label.SceneObject.ActiveSelf)
        {
            // Still this enemy's number: it adds the hit up, grows a little and shows at full strength again.
            label = _label.SceneObject;
            _labelTotal += Hp;
            _labelHits++;
            _label.Renew();
            _label.num?.SetNumber((long)MathF.Round(_labelTotal));
            var grown = MathF.Min(MaxGrowth, 1f + (MergeGrowth * _labelHits));
            label.LocalScale = new Vector3(grown, grown, 1f);
        }
        else
        {
            if (FadeInFadeOut.Showing >= MaxLabels)
            {
                return;
            }
            label = FadeInFadeOut.Rent(_damage, _drop);
            _label = label.GetComponent<FadeInFadeOut>();
            _labelRental = _label?.Rentals ?? 0;
            _labelTotal = Hp;
            _labelHits = 0;
            label.LocalScale = Vector3.One;
            if (_label?.num is { } num)
            {
                num.Text = DamageText(Hp);
            }
        }
        label.Name = s_labelNames[DamageNum];
        var at = InBattle();
        var px = playerUnit?.LocalPosition.X ?? 0f;
        var x = at.X > px ? at.X - LabelOffset : at.X + LabelOffset;
        label.LocalPosition = new Vector3(x, at.Y, 0f);
    }

    private bool NearPlayer()
    {
        if (playerUnit == null)
        {
            return false;
        }
        var d = SceneObject.Position - playerUnit.Position;
        return (d.X * d.X) + (d.Y * d.Y) < QuietRadius * QuietRadius;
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
