using System.Globalization;
using System.Numerics;
using StarRing.Art;
using StarRing.Content;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;

namespace StarRing.Sdk.Ads;

/// <summary>
/// The screen of a playing advert, over everything the game shows: a countdown ring in the top right corner, the
/// skip button while it runs, the close button in the skip button's place once it has run out, and the card of the
/// in-house advert, whose little battle it animates. Touches go to it alone while it is up. Built by
/// <see cref="AdOverlayView"/>.
/// <para>The game's one advert, the level-up panel's take-all-three, applies its offers the moment it starts, and
/// skipping keeps them; so the reward line says from the start that the reward is given and may be skipped.</para>
/// </summary>
internal sealed class AdOverlay : Component
{
    /// <summary>Fast enough to read as a wobble, as the enemies in battle do.</summary>
    private const float FoeFrameSeconds = 0.14f;

    private static readonly string[] s_seconds = Enumerable.Range(0, 61).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    internal Label Seconds = null!;
    internal Label RewardLine = null!;
    internal Image[] Ticks = [];
    internal SceneObject Dial = null!;
    internal Button Skip = null!;
    internal Button Close = null!;
    internal Button Cta = null!;
    internal Image CtaHalo = null!;

    // The card's battle: the hero wandering at the centre of the ring, crescents orbiting it, foes pressing in.
    internal SceneObject Hero = null!;
    internal Vector2 HeroHome;
    internal SceneObject[] Blades = [];
    internal Image[] Foes = [];
    internal int[] FoeTiers = [];

    private RewardVideoAd? _ad;
    private float _total;
    private float _left;
    private bool _rewarded;
    private float _clock;
    private int _foeFrame = -1;

    internal RewardVideoAd? Current => _ad;

    internal void Wire()
    {
        Skip.AddListener(SkipClick);
        Close.AddListener(CloseClick);
        Cta.AddListener(CtaClick);
    }

    internal void Play(RewardVideoAd ad, float seconds)
    {
        _ad = ad;
        ad.IsShowing = true;
        _total = seconds;
        _left = seconds;
        _rewarded = false;
        _clock = 0f;
        RewardLine.Text = "奖励已发放，可随时跳过";
        Dial.SetActive(true);
        Skip.SceneObject.SetActive(true);
        Close.SceneObject.SetActive(false);
        ShowCountdown();
        Animate(0f);
        SceneObject.SetActive(true);
        ad.Notify(static l => l.OnAdShow());
        if (_left <= 0f)
        {
            PayReward();
        }
    }

    /// <summary>The advert was released while up: the screen goes, and nobody is told.</summary>
    internal void Dismiss() => Hide();

    protected override void Frame()
    {
        if (_ad == null)
        {
            return;
        }
        var dt = GameTime.DeltaTime;
        if (!_rewarded)
        {
            _left -= dt;
            if (_left <= 0f)
            {
                PayReward();
            }
            ShowCountdown();
        }
        Animate(dt);
    }

    private void PayReward()
    {
        var ad = _ad!;
        _rewarded = true;
        _left = 0f;
        RewardLine.Text = "奖励已发放";
        Dial.SetActive(false);
        Skip.SceneObject.SetActive(false);
        Close.SceneObject.SetActive(true);
        var amount = ad.Slot.RewardAmount ?? 0;
        var name = ad.Slot.RewardName ?? "";
        var extra = ad.Slot.MediaExtra;
        ad.Notify(static l => l.OnVideoComplete());
        ad.Notify(l => l.OnRewardVerify(true, amount, name));
        ad.Notify(l => l.OnRewardVerify(true, amount, name, 0, 1f));
        ad.Notify(l => l.OnRewardArrived(true, 0, extra));
    }

    private void SkipClick()
    {
        if (_ad == null || _rewarded)
        {
            return;
        }
        _ad.Notify(static l => l.OnSkippedVideo());
        CloseClick();
    }

    private void CloseClick()
    {
        var ad = _ad;
        if (ad == null)
        {
            return;
        }
        Hide();
        ad.Notify(static l => l.OnAdClose());
    }

    /// <summary>The advertised game is the one running, so it is already installed.</summary>
    private void CtaClick()
    {
        if (_ad == null)
        {
            return;
        }
        _ad.Notify(static l => l.OnAdVideoBarClick());
        _ad.NotifyDownload(static l => l.OnInstalled("StarRing", "星环"));
    }

    private void Hide()
    {
        if (_ad != null)
        {
            _ad.IsShowing = false;
            _ad = null;
        }
        SceneObject.SetActive(false);
    }

    private void ShowCountdown()
    {
        var whole = (int)MathF.Ceiling(_left);
        Seconds.Text = whole < s_seconds.Length ? s_seconds[whole] : whole.ToString(CultureInfo.InvariantCulture);
        // The ring goes dark a tick at a time, anticlockwise from the top, as the time runs out.
        var lit = _total <= 0f ? 0 : (int)MathF.Ceiling(_left / _total * Ticks.Length);
        for (var i = 0; i < Ticks.Length; i++)
        {
            Ticks[i].Color = i < lit ? UiKit.Accent : Color.White.WithAlpha(0.14f);
        }
    }

    private void Animate(float dt)
    {
        _clock += dt;
        var t = _clock;

        // The hero drifts on a slow figure of eight and faces where it goes.
        var at = HeroHome + new Vector2(70f * MathF.Sin(t * 0.8f), 36f * MathF.Sin(t * 1.6f));
        var velocity = new Vector2(56f * MathF.Cos(t * 0.8f), 57.6f * MathF.Cos(t * 1.6f));
        Hero.LocalPosition = new Vector3(at, 0f);
        Hero.LocalEulerAngles = new Vector3(0f, 0f, (MathF.Atan2(velocity.Y, velocity.X) * 57.29578f) - 90f);

        for (var i = 0; i < Blades.Length; i++)
        {
            var a = (t * 3.2f) + (i * MathF.Tau / Blades.Length);
            Blades[i].LocalPosition = new Vector3(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 118f, 0f);
            Blades[i].LocalEulerAngles = new Vector3(0f, 0f, t * -540f);
        }

        // The foes close in and fall back in turn, each with its tier's own wobble.
        var frame = (int)(t / FoeFrameSeconds);
        for (var i = 0; i < Foes.Length; i++)
        {
            var a = (i * MathF.Tau / Foes.Length) + (t * 0.18f);
            var reach = 0.82f + (0.18f * MathF.Sin((t * 1.3f) + (i * 1.7f)));
            var p = HeroHome + new Vector2(MathF.Cos(a) * 330f, MathF.Sin(a) * 250f) * reach;
            Foes[i].SceneObject.LocalPosition = new Vector3(p, 0f);
            if (frame != _foeFrame)
            {
                var frames = EnemyArt.Frames(FoeTiers[i]);
                Foes[i].Sprite = frames[(frame + i) % frames.Count];
            }
        }
        _foeFrame = frame;

        // The call to action breathes, so the eye finds it.
        CtaHalo.Color = UiKit.Accent.WithAlpha(0.25f + (0.25f * (0.5f + (0.5f * MathF.Sin(t * 3f)))));
    }
}
