using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;

namespace StarRing.Effects;

/// <summary>
/// Makes a glow on the same object rise and fall slowly: the alpha of its sprite renderer or UI graphic swings
/// between <see cref="Low"/> and <see cref="High"/> times <see cref="Color"/>'s alpha, once per
/// <see cref="Period"/> seconds.
/// </summary>
public sealed class Breathe : Component
{
    public Color Color = Color.White;

    public float Low = 0.7f;

    public float High = 1f;

    public float Period = 4f;

    /// <summary>Where in the cycle it starts, as a fraction of the period, so several glows do not beat together.</summary>
    public float Offset;

    private SpriteRenderer? _sprite;
    private Graphic? _graphic;

    protected override void FirstTick()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _graphic = GetComponent<Graphic>();
    }

    protected override void Frame()
    {
        var phase = ((float)(GameTime.Now / Period) + Offset) * MathF.Tau;
        var k = Low + ((High - Low) * (0.5f + (0.5f * MathF.Sin(phase))));
        var c = Color with { A = Color.A * k };
        if (_sprite != null)
        {
            _sprite.Color = c;
        }
        if (_graphic != null)
        {
            _graphic.Color = c;
        }
    }
}
