using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Effects;

/// <summary>
/// A field of stars drifting slowly across a rectangle centred on its object, and wrapping round at its edges.
/// Each star has a depth: far ones are small, dim and slow, near ones larger, brighter and faster, which is
/// what makes the flat field read as space. The stars are made on the first tick; every frame after only moves
/// and twinkles them, without allocating.
/// </summary>
public sealed class Starfield : Component
{
    /// <summary>How many stars; each is one quad.</summary>
    public int Count = 240;

    /// <summary>The rectangle the stars fill, centred on the object.</summary>
    public Vector2 Area = new(1080, 1920);

    /// <summary>Drift of the nearest stars in units per second; farther ones move proportionally slower.</summary>
    public Vector2 Drift = new(-5f, -26f);

    /// <summary>Sorting order of the stars' renderers.</summary>
    public int Order;

    /// <summary>The field is the same every run: its own generator, so it takes nothing from the game's random
    /// source and never shifts what a seeded battle rolls.</summary>
    public uint Seed = 0x5EED_57A5;

    // Mostly white and blue-white, with the odd warm star.
    private static readonly Color[] Tints =
    [
        Color.White, Color.FromHex("#CFE6FF"), Color.FromHex("#A8D8FF"), Color.FromHex("#FFE7C2"),
    ];

    private const float Margin = 40f;

    private SceneObject[] _stars = [];
    private SpriteRenderer[] _renderers = [];
    private Vector2[] _velocity = [];
    private Color[] _color = [];
    private float[] _phase = [];
    private float[] _rate = [];
    private uint _state;

    /// <summary>How many stars are out; zero until the first tick.</summary>
    public int StarCount => _stars.Length;

    protected override void FirstTick()
    {
        _state = Seed == 0 ? 1u : Seed;
        _stars = new SceneObject[Count];
        _renderers = new SpriteRenderer[Count];
        _velocity = new Vector2[Count];
        _color = new Color[Count];
        _phase = new float[Count];
        _rate = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            // The product of two draws leans towards small values: far stars outnumber near ones, as in a real sky.
            var depth = 0.2f + (0.8f * Next() * Next());
            var bright = depth > 0.72f && Next() < 0.35f;
            var star = new SceneObject("Star", SceneObject)
            {
                LocalPosition = new Vector3((Next() - 0.5f) * Area.X, (Next() - 0.5f) * Area.Y, 0f),
                LocalScale = new Vector3(bright ? 0.45f + (0.5f * depth) : 0.45f + (0.9f * depth)),
            };
            var renderer = star.AddComponent<SpriteRenderer>();
            renderer.Sprite = bright ? SkyArt.Flare : SkyArt.Dot;
            renderer.Blend = BlendMode.Additive;
            renderer.Order = Order;
            _color[i] = Tints[(int)(Next() * Tints.Length) % Tints.Length].WithAlpha(0.3f + (0.7f * depth));
            renderer.Color = _color[i];
            _stars[i] = star;
            _renderers[i] = renderer;
            _velocity[i] = Drift * depth;
            _phase[i] = Next() * MathF.Tau;
            _rate[i] = 0.6f + (2.2f * Next());
        }
    }

    protected override void Frame()
    {
        var dt = GameTime.DeltaTime;
        var t = (float)(GameTime.Now % 10000.0);
        var halfW = (Area.X / 2f) + Margin;
        var halfH = (Area.Y / 2f) + Margin;
        for (var i = 0; i < _stars.Length; i++)
        {
            var star = _stars[i];
            var p = star.LocalPosition;
            p.X += _velocity[i].X * dt;
            p.Y += _velocity[i].Y * dt;
            // Leaving one edge, come back in at the opposite one somewhere new, so the sky never repeats.
            if (p.Y < -halfH)
            {
                p.Y += 2f * halfH;
                p.X = (Next() - 0.5f) * Area.X;
            }
            else if (p.Y > halfH)
            {
                p.Y -= 2f * halfH;
            }
            if (p.X < -halfW)
            {
                p.X += 2f * halfW;
            }
            else if (p.X > halfW)
            {
                p.X -= 2f * halfW;
            }
            star.LocalPosition = p;
            var c = _color[i];
            _renderers[i].Color = c with { A = c.A * (0.7f + (0.3f * MathF.Sin((t * _rate[i]) + _phase[i]))) };
        }
    }

    // xorshift32: a float in [0, 1).
    private float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 16777216f;
    }
}
