using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame;

namespace StarRing.Battle;

/// <summary>
/// An air strike of the "AirRaid" skill: it comes down diagonally in its own axes, 0.6 units sideways for each
/// unit down, until it is within 20 units of its target point on both axes; there the bomb gives way to the
/// blast, whose collider the enemies meet, for one second, and then the strike hides itself. It has no stop
/// switch: a strike under way finishes while the battle is stopped.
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

    private SceneObject? _bomb;
    private SceneObject? _blast;
    private SpriteRenderer? _fire;
    private SceneObject? _shock;
    private SpriteRenderer? _shockLook;
    private ScreenShake? _shake;

    protected override void FirstTick()
    {
        _bomb = SceneObject.FindChild("bomb");
        _blast = SceneObject.FindChild("Blast");
        _fire = _blast?.GetComponent<SpriteRenderer>();
        _shock = _blast?.FindChild("Shock");
        _shockLook = _shock?.GetComponent<SpriteRenderer>();
        _shake = SceneObject.Find("MainView(Clone)")?.GetComponent<ScreenShake>();
    }

    protected override void Frame()
    {
        var dt = GameTime.DeltaTime;
        if (!IsBlast)
        {
            SceneObject.Translate(-0.6f * Speed * dt, -Speed * dt);
        }
        var p = SceneObject.LocalPosition;
        if (p.X < Vector.X + 20f && p.Y < Vector.Y + 20f)
        {
            if (!IsBlast) StarRing.Frame.GameSounds.Play(StarRing.Frame.Sfx.AirStrike);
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
