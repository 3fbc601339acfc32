using System.Numerics;
using StarRing.Art;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Services;

namespace StarRing.Content;

/// <summary>
/// The battle HUD on the screen-fixed layer "UI": the HP bar across the top with the experience bar under it,
/// the level at the left and the score at the right, the return button in the top right corner, the three
/// active-skill buttons with their charge badges in the bottom right, then the level-up panel and the end panel
/// (both hidden), the level-up flash, and the pause menu over everything.
/// </summary>
public static class BattleHud
{
    /// <summary>The HUD draws over the world, the player (100) and the joystick (200).</summary>
    public const int HudOrder = 300;

    /// <summary>The panels cover the HUD and the joystick.</summary>
    public const int PanelOrder = 400;

    public const int ReturnOrder = 450;

    public const int FlashOrder = 500;

    /// <summary>The pause menu covers everything, the return button included: the way home while paused is the
    /// menu's own, which lets the battle's clock go first.</summary>
    public const int PauseOrder = 600;

    public static readonly Color HpColor = Color.FromHex("#5BE37D");

    private static readonly Vector2 Screen = new(1080f, 1920f);
    private static readonly Color DeathVeilColor = Color.FromHex("#14030A");
    private static readonly Color ParentWarningFill = Color.FromHex("#4A0A1FF0");
    private static readonly Color ParentBodyColor = Color.FromHex("#FF2E4D");
    private const float BarWidth = 840f;
    private const float BarX = -90f;
    private const float SkillButtonSize = 156f;
    private const float BadgeSize = 64f;

    /// <summary>Paints the HUD's control pictures on the thread pool while the player is at home, so that the first
    /// battle's opening finds them made (the home view's own are made by then).</summary>
    public static void StartPainting() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            _ = UiArt.Disc((int)SkillButtonSize);
            _ = UiArt.Ring((int)SkillButtonSize, 4);
            _ = UiArt.Disc((int)BadgeSize);
            _ = HudArt.Home;
            _ = UiArt.Disc(MarginPanels.PipPicture);
        }
        catch (Exception)
        {
            // Left unpainted, a picture is painted by its first use on the main thread, which reports whatever
            // fails; thrown here it would end the process.
        }
    });

    public static void Build(SceneObject uiLayer, UIScript hud)
    {
        var widgets = new SceneObject("HUD", uiLayer);
        widgets.AddComponent<UIRect>().Size = Screen;

        hud.Hp = Bar(widgets, "Hp", 40f, new Vector2(BarX, 890f), HpColor, 1f, out var hpFill);
        hud.HpFill = hpFill;
        hud.HpFillColor = HpColor;
        hud.Env = Bar(widgets, "Env", 18f, new Vector2(BarX, 848f), UiKit.Accent, 0f, out _);

        UiKit.Label(widgets, "LvTag", "Lv", UiKit.BodySize, new Vector2(80f, 70f), new Vector2(-470f, 790f),
            UiKit.TextDim, TextAlign.MiddleLeft);
        hud.GoldNun = UiKit.Label(widgets, "GoldNun", "1", 60f, new Vector2(240f, 80f), new Vector2(-345f, 790f),
            UiKit.Text, TextAlign.MiddleLeft);
        Outline(hud.GoldNun);
        hud.ScoreText = UiKit.Label(widgets, "ScoreText", "0", 60f, new Vector2(400f, 80f), new Vector2(320f, 790f),
            UiKit.Text, TextAlign.MiddleRight);
        Outline(hud.ScoreText);
        // The time survived, between the level and the score.
        hud.Clock = UiKit.Label(widgets, "Clock", "0:00", 48f, new Vector2(220f, 70f), new Vector2(-30f, 790f), UiKit.TextDim);
        Outline(hud.Clock);

        hud.Return = UiKit.IconButton(widgets, "Return", HudArt.Home, new Vector2(468f, 880f), 120f);

        BuildParentBody(widgets, hud);

        hud.FreezingBtn = SkillButton(widgets, "FreezingBtn", "freezing", new Vector2(262f, -830f), out hud.Freezingtext);
        hud.RingBtn = SkillButton(widgets, "RingBtn", "ring", new Vector2(440f, -830f), out hud.Ringtext);
        hud.FileBtn = SkillButton(widgets, "FileBtn", "file", new Vector2(440f, -652f), out hud.Filetext);
        SetOrder(widgets, HudOrder);

        // The red at the screen's edges when the player is hurt; over the world, under the HUD.
        var vignette = UiKit.Fill(uiLayer, "HurtVignette", UIScript.HurtRed.WithAlpha(0f), BattleArt.Vignette);
        vignette.Order = HudOrder - 20;
        vignette.SceneObject.SetActive(false);
        hud.HurtVignette = vignette;

        // The dark that falls over the world after the fatal hit; the HUD stays readable above it.
        var veil = UiKit.Fill(uiLayer, "DeathVeil", DeathVeilColor.WithAlpha(0f));
        veil.Order = HudOrder - 10;
        veil.SceneObject.SetActive(false);
        hud.DeathVeil = veil;

        hud.AddSkill = BuildOffer(uiLayer, hud);
        hud.End = BuildEnd(uiLayer, hud);
        // The way home stays within reach over both panels.
        SetOrder(hud.Return.SceneObject, ReturnOrder);

        var flash = UiKit.Fill(uiLayer, "LevelFlash", Color.White.WithAlpha(0f));
        flash.Order = FlashOrder;
        flash.SceneObject.SetActive(false);
        hud.LevelFlash = flash;

        // The presenter's line sits on the level-up panel under the take-all-three button, and hides with it.
        var adLine = UiKit.Label(hud.AddSkill.FindChild("Panel")!, "AdLine", "", UiKit.SmallSize, new Vector2(900f, 56f),
            new Vector2(0f, -530f), UiKit.TextDim);
        adLine.Order = PanelOrder;
        var ad = new SceneObject("Ad", uiLayer);
        ad.AddComponent<BattleAdPresenter>().information = adLine;
        hud.Ad = ad;

        // On the HUD's own object, after it, so a pause begun in a frame leaves that frame's HUD work whole.
        var pause = hud.SceneObject.AddComponent<PauseMenu>();
        pause.Hud = hud;
        var menu = PausePanel.Build(uiLayer, pause);
        menu.AddComponent<TouchSink>();
        SetOrder(menu, PauseOrder);
        var keys = hud.SceneObject.AddComponent<SkillKeys>();
        keys.Pause = pause;
        keys.Buttons = [hud.RingBtn, hud.FileBtn, hud.FreezingBtn];
        for (var i = 0; i < keys.Buttons.Length; i++)
        {
            var (key, pad) = SkillKeys.KeysOf(i);
            InputGlyph.Badge(keys.Buttons[i], key, pad["Pad.".Length..]);
        }
    }

    /// <summary>The parent body's warning banner in the upper middle, and its health bar under the HUD's own bars,
    /// both hidden until one rises.</summary>
    private static void BuildParentBody(SceneObject widgets, UIScript hud)
    {
        var banner = UiKit.Node(widgets, "ParentWarning", new Vector2(900f, 150f), new Vector2(0f, 470f)).SceneObject;
        banner.AddComponent<CanvasGroup>();
        var back = banner.AddComponent<Image>();
        back.Sprite = ProceduralArt.Panel(24);
        back.Color = ParentWarningFill;
        back.RaycastTarget = false;
        // White with a red rim on the dark red: the warning's colour frames the words, which stay easy to read.
        var title = UiKit.Label(banner, "Title", "警告：母体正在苏醒", 64f, new Vector2(860f, 84f), new Vector2(0f, 18f), UiKit.Text);
        title.OutlineColor = ParentBodyColor.WithAlpha(0.9f);
        title.OutlineWidth = 3f;
        UiKit.Label(banner, "Hint", "击败它，阻止敌人源源不断地涌出", UiKit.SmallSize, new Vector2(860f, 50f), new Vector2(0f, -44f), UiKit.Text);
        banner.SetActive(false);
        hud.ParentWarning = banner;

        // The caption is the bar's child, so it shows and hides with it.
        var bar = Bar(widgets, "ParentBody", 22f, new Vector2(BarX, 690f), ParentBodyColor, 1f, out _);
        var tag = UiKit.Label(bar, "Tag", "母体", UiKit.SmallSize, new Vector2(200f, 50f), new Vector2((-BarWidth / 2f) + 100f, 40f),
            UiKit.Warning, TextAlign.MiddleLeft);
        Outline(tag);
        hud.ParentBar = bar;
        bar.SetActive(false);
    }

    /// <summary>A rounded dark track with a fill that grows from the left.</summary>
    private static SceneObject Bar(SceneObject parent, string name, float height, Vector2 at, Color color, float value,
        out Image fill)
    {
        var track = UiKit.Node(parent, name, new Vector2(BarWidth, height), at);
        var back = track.SceneObject.AddComponent<Image>();
        back.Sprite = ProceduralArt.Panel((int)(height / 2f) - 1);
        // A step lighter than a panel, so an empty bar still shows against the dark ground.
        back.Color = UiKit.ControlFill;
        back.RaycastTarget = false;
        var fillRect = UiKit.Node(track.SceneObject, "Fill", new Vector2(BarWidth, height - 8f), Vector2.Zero);
        fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Sprite = ProceduralArt.Panel((int)(height / 2f) - 5);
        fill.Color = color;
        fill.RaycastTarget = false;
        var bar = track.SceneObject.AddComponent<ProgressBar>();
        bar.Fill = fillRect;
        bar.Value = value;
        return track.SceneObject;
    }

    /// <summary>A round skill button showing the skill's picture, with its charges on a badge at the lower right.
    /// The badge is the button's child, so it hides with the spent button and keeps its "1".</summary>
    private static Button SkillButton(SceneObject parent, string name, string picture, Vector2 at, out Label charges)
    {
        var rect = UiKit.Node(parent, name, new Vector2(SkillButtonSize), at);
        var o = rect.SceneObject;
        var face = o.AddComponent<Image>();
        face.Sprite = UiArt.Disc((int)SkillButtonSize);
        face.Color = UiKit.ControlFill;
        UiKit.Fill(o, "Rim", UiKit.Accent.WithAlpha(0.75f), UiArt.Ring((int)SkillButtonSize, 4));
        var icon = UiKit.Node(o, "Icon", new Vector2(SkillButtonSize * 0.86f), Vector2.Zero).SceneObject.AddComponent<Image>();
        icon.Sprite = HudArt.PictureSprite(picture);
        icon.RaycastTarget = false;

        var offset = (SkillButtonSize / 2f) - (BadgeSize / 2f) + 6f;
        var badge = UiKit.Node(o, "Badge", new Vector2(BadgeSize), new Vector2(offset, -offset)).SceneObject;
        var disc = badge.AddComponent<Image>();
        disc.Sprite = UiArt.Disc((int)BadgeSize);
        disc.Color = UiKit.Reached;
        disc.RaycastTarget = false;
        charges = UiKit.Label(badge, "Count", "1", UiKit.SmallSize + 4f, new Vector2(BadgeSize), Vector2.Zero, UiKit.Ink);
        return o.AddComponent<Button>();
    }

    /// <summary>The level-up panel: three large cards, each a skill's picture over its caption, the grade the pick
    /// moves from and to, and what it changes; under them the button that takes all three for an advert. Hidden
    /// until the level rises or a chest is opened. The card under the mouse lights up.</summary>
    private static SceneObject BuildOffer(SceneObject uiLayer, UIScript hud)
    {
        var shade = UiKit.Fill(uiLayer, "AddSkill", UiKit.Shade, raycastTarget: true);
        var root = shade.SceneObject;
        root.AddComponent<TouchSink>();
        // The panel fades in under the level-up flash.
        root.AddComponent<CanvasGroup>();
        var panel = UiKit.Panel(root, "Panel", new Vector2(1000f, 1180f), new Vector2(0f, 40f)).SceneObject;
        UiKit.Title(panel, "Title", "升级", new Vector2(0f, 470f));
        UiKit.Label(panel, "Hint", "选择一项强化", UiKit.BodySize, new Vector2(900f, 60f), new Vector2(0f, 365f), UiKit.TextDim);

        const float cardWidth = 300f;
        const float cardHeight = 580f;
        const float textWidth = cardWidth - 24f;
        var hover = root.AddComponent<OfferHover>();
        for (var j = 0; j < 3; j++)
        {
            var x = (j - 1) * (cardWidth + 20f);
            var button = UiKit.SecondaryButton(panel, "Card" + (j + 1), "", new Vector2(cardWidth, cardHeight), new Vector2(x, 25f));
            var card = button.SceneObject;
            var glow = UiKit.Node(card, "Glow", new Vector2(230f), new Vector2(0f, 150f)).SceneObject.AddComponent<Image>();
            glow.Sprite = new Sprite(ProceduralArt.Glow(128));
            glow.Blend = BlendMode.Additive;
            glow.RaycastTarget = false;
            var picture = UiKit.Node(card, "Picture", new Vector2(200f), new Vector2(0f, 150f)).SceneObject.AddComponent<Image>();
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            // The kit's caption becomes the offer's, under the picture; the grade and the change follow.
            var caption = UiKit.CaptionOf(button)!;
            caption.Rect.Size = new Vector2(textWidth, 110f);
            caption.Rect.AnchoredPosition = new Vector2(0f, -10f);
            caption.FontSize = UiKit.BodySize;
            var grade = UiKit.Label(card, "Grade", "", UiKit.BodySize, new Vector2(textWidth, 60f), new Vector2(0f, -100f), UiKit.Reached);
            var effect = UiKit.Label(card, "Effect", "", UiKit.SmallSize, new Vector2(textWidth, 140f), new Vector2(0f, -200f), UiKit.Text);

            var offer = card.AddComponent<OfferCard>();
            offer.Grade = grade;
            offer.Effect = effect;
            offer.Face = card.GetComponent<Image>()!;
            offer.Rim = card.FindChild("Rim")!.GetComponent<Image>()!;
            offer.Glow = glow;
            offer.FaceColor = UiKit.ControlFill;
            offer.FaceLit = Color.FromHex("#24397AF0");
            offer.RimColor = UiKit.Accent.WithAlpha(0.75f);
            offer.RimLit = UiKit.Accent;
            offer.GlowColor = UiKit.Accent.WithAlpha(0.25f);
            offer.GlowLit = UiKit.Accent.WithAlpha(0.55f);
            offer.SetHighlighted(false);
            hover.Cards.Add(offer);
            hud.cards.Add(offer);
            hud.buttons.Add(button);
            hud.texts.Add(caption);
            hud.images.Add(picture);
        }

        hud.AllMoveUpBtn = UiKit.PrimaryButton(panel, "AllMoveUpBtn", "看广告 全部领取", new Vector2(760f, UiKit.ButtonHeight),
            new Vector2(0f, -400f), UiArt.Play);
        FocusKit.Screen(root, null);
        SetOrder(root, PanelOrder);
        root.SetActive(false);
        return root;
    }

    /// <summary>The end panel: the score large, the best score and the energy earned, then restart and return.</summary>
    private static SceneObject BuildEnd(SceneObject uiLayer, UIScript hud)
    {
        var shade = UiKit.Fill(uiLayer, "End", UiKit.Shade, raycastTarget: true);
        var root = shade.SceneObject;
        root.AddComponent<TouchSink>();
        // It fades in as the panel rises, after the moment of the fatal hit.
        root.AddComponent<CanvasGroup>();
        var panel = UiKit.Panel(root, "Panel", new Vector2(880f, 1120f), new Vector2(0f, 40f)).SceneObject;
        hud.EndPanelY = panel.LocalPosition.Y;
        UiKit.Title(panel, "Title", "战斗结束", new Vector2(0f, 440f));
        UiKit.Label(panel, "ScoreTag", "得分", UiKit.CaptionSize, new Vector2(600f, 70f), new Vector2(0f, 300f), UiKit.TextDim);
        hud.EndScore = UiKit.Label(panel, "Score", "0", 160f, new Vector2(800f, 200f), new Vector2(0f, 170f), UiKit.Reached);
        Outline(hud.EndScore);
        hud.EndBest = UiKit.Label(panel, "Best", "", UiKit.CaptionSize, new Vector2(780f, 70f), new Vector2(0f, 50f));
        hud.EndRun = UiKit.Label(panel, "Run", "", UiKit.CaptionSize, new Vector2(780f, 70f), new Vector2(0f, -25f));
        hud.EndEnergy = UiKit.Label(panel, "Energy", "", UiKit.CaptionSize, new Vector2(780f, 70f), new Vector2(0f, -100f));

        hud.Restart = UiKit.PrimaryButton(panel, "Restart", "重新开始", new Vector2(640f, UiKit.ButtonHeight), new Vector2(0f, -240f), UiArt.Play);
        hud.Return1 = UiKit.SecondaryButton(panel, "Return1", "返回", new Vector2(310f, UiKit.ButtonHeight), new Vector2(-165f, -410f), HudArt.Home);
        // The results page opens over the shade in the panel's place, before a restart or the way home.
        var results = UiKit.SecondaryButton(panel, "ResultsBtn", "战绩", new Vector2(310f, UiKit.ButtonHeight), new Vector2(165f, -410f));
        ResultsPanel.Build(root, panel, results, hud);
        FocusKit.Screen(root, hud.Return1, hud.Restart);
        SetOrder(root, PanelOrder);
        root.SetActive(false);
        return root;
    }

    private static void Outline(Label label)
    {
        label.OutlineColor = Color.Black.WithAlpha(0.8f);
        label.OutlineWidth = 3f;
    }

    /// <summary>Orders do not pass to children, so every graphic of a group gets the group's order; within it,
    /// later siblings still draw on top.</summary>
    private static void SetOrder(SceneObject root, int order)
    {
        var graphics = new List<Graphic>();
        root.GetComponentsInChildren(graphics, includeHidden: true);
        foreach (var g in graphics)
        {
            g.Order = order;
        }
    }

    /// <summary>Keeps touches on a panel from reaching the joystick behind it.</summary>
    private sealed class TouchSink : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEvent e)
        {
        }

        public void OnDrag(PointerEvent e)
        {
        }

        public void OnPointerUp(PointerEvent e)
        {
        }

        public void OnPointerClick(PointerEvent e)
        {
        }
    }
}
