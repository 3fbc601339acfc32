using System.Numerics;
using StarRing.Frame.Services;

namespace StarRing.Battle;

// "Volley" and "Volley1": the beam that grows, shrinks and rests in pulses.
public sealed partial class Skill
{
    /// <summary>The beam's full length in its collider's units; past half of it the beam has its full width.</summary>
    public const float VolleyLength = 8f;

    public const float VolleyWidth = 21f;

    /// <summary>Collider units per second the beam grows and shrinks.</summary>
    public const float VolleyRate = 40f;

    /// <summary>Seconds the beam lies flat between pulses.</summary>
    public const float VolleyRest = 0.48f;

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
            GameSounds.Play(Sfx.Beam);
        }
        FitLook();
    }
}
