using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame.Util;

namespace StarRing.Battle;

/// <summary>
/// An air strike of the "AirRaid" skill: it comes down diagonally in its own axes, 0.6 units sideways for each
/// unit down, until it is within 20 units of its target point on both axes; there the bomb gives way to the
/// blast, whose collider the enemies meet, for one second, and then the strike hides itself. It has no stop
/// switch: a strike under way finishes while the battle is stopped.
/// <para>The skill calls strikes for as long as the battle lasts, so a finished one is sent out again by
/// <see cref="Rent"/> as if it were new, rather than left to pile up hidden.</para>
/// </summary>
public sealed class AirRaids : Component
{
    /// <summary>Units per second downwards; set by the template.</summary>
    public float Speed;

    /// <summary>The target point in the battle frame, set by the skill.</summary>
    public Vector2 Vector;

    public bool IsBlast;

    /// <summary>Seconds of blast left.</summary>
    public float BlastTime = 1f;

    private static readonly Reserve<AirRaids> s_spent = new();

    internal static void Reset() => s_spent.Clear();

    private SceneObject? _bomb;
    private SceneObject? _blast;
    private SpriteRenderer? _fire;
    private SceneObject? _shock;
    private SpriteRenderer? _shockLook;
    private ScreenShake? _shake;

    // The looks the blast changes, as the template made them, for a strike sent out again.
    private Color _fireColor;
    private Color _shockColor;
    private Vector3 _shockScale;

    // The frame a rented strike was sent in, until it starts as a new one would.
    private int _rentedOn = -1;

    /// <summary>A strike of <paramref name="template"/> under <paramref name="parent"/>, ready for its target point:
    /// a finished one there if there is one, else a new one.</summary>
    public static SceneObject Rent(Template template, SceneObject? parent)
    {
        if (s_spent.Take(parent) is { } strike)
        {
            strike._rentedOn = GameTime.FrameCount;
            strike.IsBlast = false;
            strike.BlastTime = 1f;
            strike._bomb?.SetActive(true);
            strike._blast?.SetActive(false);
            if (strike._fire != null)
            {
                strike._fire.Color = strike._fireColor;
            }
            if (strike._shock != null && strike._shockLook != null)
            {
                strike._shock.LocalScale = strike._shockScale;
                strike._shockLook.Color = strike._shockColor;
            }
            strike.SceneObject.SetActive(true);
            return strike.SceneObject;
        }
        return template.Instantiate(parent);
    }

    protected override void FirstTick()
    {
        _bomb = SceneObject.FindChild("bomb");
        _blast = SceneObject.FindChild("Blast");
        _fire = _blast?.GetComponent<SpriteRenderer>();
        _shock = _blast?.FindChild("Shock");
        _shockLook = _shock?.GetComponent<SpriteRenderer>();
        _fireColor = _fire?.Color ?? default;
        _shockColor = _shockLook?.Color ?? default;
        _shockScale = _shock?.LocalScale ?? Vector3.One;
        _shake = SceneObject.Find("MainView(Clone)")?.GetComponent<ScreenShake>();
    }

    // The first physics step after the rent is where a new one would have its first tick.
    protected override void PhysicsStep() => _rentedOn = -1;

    protected override void Frame()
    {
        if (_rentedOn >= 0)
        {
            // Not in the frame that sent it: a new one would not have had its first tick yet.
            if (_rentedOn == GameTime.FrameCount)
            {
                return;
            }
            _rentedOn = -1;
        }
        var dt = GameTime.DeltaTime;
        if (!IsBlast)
        {
            SceneObject.Translate(-0.6f * Speed * dt, -Speed * dt);
        }
        var p = SceneObject.LocalPosition;
        if (p.X < Vector.X + 20f && p.Y < Vector.Y + 20f)
        {
            if (!IsBlast) StarRing.Frame.Services.GameSounds.Play(StarRing.Frame.Services.Sfx.AirStrike);
            if (!IsBlast)
            {
                _shake?.Start(ScreenShake.AirStrike);
            }
            _bomb?.SetActive(false);
            _blast?.SetActive(true);
            IsBlast = true;
        }
        if (IsBlast)
        {
            BlastTime -= dt;
            ShowBlast();
            if (BlastTime <= 0f)
            {
                IsBlast = false;
                SceneObject.SetActive(false);
                s_spent.Put(this);
            }
        }
    }

    /// <summary>The fireball fades over the blast's second while a shock ring runs out from it. Only the looks
    /// change: the blast's own object, and so its collider, keeps its size.</summary>
    private void ShowBlast()
    {
        var t = Math.Clamp(1f - BlastTime, 0f, 1f);
        if (_fire != null)
        {
            _fire.Color = _fire.Color with { A = 1f - (t * t) };
        }
        if (_shock != null && _shockLook != null)
        {
            var s = 0.35f + (1.1f * MathF.Sqrt(t));
            _shock.LocalScale = new Vector3(s, s, 1f);
            _shockLook.Color = _shockLook.Color with { A = 1f - t };
        }
    }
}
