using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Effects;

/// <summary>
/// A small, short shake of the battle's drawing when something heavy happens: the player hurt, the ring blast,
/// an air strike landing, the parent body arriving. It moves only the picture, through the
/// <see cref="DrawOffset"/> on its object, and follows a fixed wobble rather than the game's random source, so the
/// battle plays out exactly the same with it on or off. A stronger kick takes over a weaker one; kicks never add
/// up, so a crowd pressing on the player keeps the screen readable.
/// </summary>
public sealed class ScreenShake : Component
{
    /// <summary>Player hurt.</summary>
    public static readonly Kick Hurt = new(9f, 0.22f);

    /// <summary>The ring blast going off.</summary>
    public static readonly Kick RingBlast = new(14f, 0.35f);

    /// <summary>An air strike landing; they come often at high grades, so it is the lightest.</summary>
    public static readonly Kick AirStrike = new(6f, 0.18f);

    /// <summary>The parent body arriving.</summary>
    public static readonly Kick ParentBody = new(18f, 0.6f);

    /// <summary>Off when the player's preferences say so: every kick is then ignored.</summary>
    public bool On = true;

    private DrawOffset? _offset;
    private float _amplitude;
    private float _duration;
    private float _left;
    private float _clock;

    public Vector2 Offset => _offset?.Offset ?? Vector2.Zero;

    /// <summary>A shake of <paramref name="kick"/>'s size, unless one at least as strong is still running.</summary>
    public void Start(Kick kick)
    {
        if (!On || _amplitude * (_left / MathF.Max(_duration, 1e-6f)) >= kick.Pixels)
        {
            return;
        }
        _amplitude = kick.Pixels;
        _duration = _left = kick.Seconds;
    }

    /// <summary>Stops any shake at once and leaves the picture where the game put it.</summary>
    public void Stop()
    {
        _left = 0f;
        Apply(Vector2.Zero);
    }

    protected override void FirstTick() => _offset = GetComponent<DrawOffset>();

    protected override void Frame()
    {
        if (_left <= 0f)
        {
            return;
        }
        var dt = GameTime.DeltaTime;
        _left = MathF.Max(0f, _left - dt);
        _clock += dt;
        if (_left <= 0f || !On)
        {
            Stop();
            return;
        }
        // Two unrelated frequencies, so the wobble never settles on a line; it fades as the shake runs out.
        var size = _amplitude * (_left / _duration);
        Apply(new Vector2(MathF.Sin(_clock * 73f), MathF.Cos(_clock * 59f)) * size);
    }

    private void Apply(Vector2 offset)
    {
        if (_offset != null)
        {
            _offset.Offset = offset;
        }
    }

    /// <summary>How far the picture moves at first, in logical pixels, and for how long the shake fades.</summary>
    public readonly record struct Kick(float Pixels, float Seconds);
}
