using System.Numerics;
using StarRing.Art;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>
/// The home view, "HomePage": a night sky with drifting stars, the title inside its ring of light, the main
/// buttons stacked in the lower half, the settings and privacy buttons in the top corners, the settings sheet
/// waiting just outside the right edge and the privacy dialog, hidden.
/// </summary>
public static class HomePageView
{
    /// <summary>Width of the settings sheet, which is also how far it slides in.</summary>
    public const float SheetWidth = 780f;

    private static readonly Vector2 MainButton = new(640f, UiKit.ButtonHeight);

    public static void Build(SceneObject root)
    {
        // The view's own full-screen image is the sky and the target of a click on the background.
        var rootRect = root.AddComponent<UIRect>();
        rootRect.Size = new Vector2(1080f, 1920f);
        rootRect.StretchToParent = true;
        root.AddComponent<Image>().Sprite = SkyArt.Gradient;
        var page = root.AddComponent<HomePage>();

        BuildSky(root);
        BuildTitle(root);

        // The main actions, stacked in the lower half. Continue stays hidden until a battle is paused, and then
        // takes the highlight from start (see HomePage.OnOpen).
        page.ContinueBtn = UiKit.ActionButton(root, "ContinueBtn", "继续游戏", MainButton, new Vector2(0f, -100f), UiArt.Play, primary: true);
        page.ContinueBtn.SceneObject.SetActive(false);
        page.StartGameBtn = UiKit.ActionButton(root, "StartGameBtn", "开始游戏", MainButton, new Vector2(0f, -290f), UiArt.Play, primary: true);
        page.PropertyBtn = UiKit.SecondaryButton(root, "PropertyBtn", "属性强化", MainButton, new Vector2(0f, -480f), UiArt.Chevrons);
        page.AchievementBtn = UiKit.SecondaryButton(root, "AchievementBtn", "成就", HalfButton, new Vector2(-165f, -660f), UiArt.Star);
        BuildRuns(root, page);
        UiKit.Label(root, "Footer", "单机 · 离线 · 进度只存在本机", UiKit.SmallSize, new Vector2(900f, 60f), new Vector2(0f, -880f), UiKit.TextDim.WithAlpha(0.7f));

        // At the top after the help button (the foot of the view is the footnote's, the top right an advert's skip
        // button); built before the sheets and dialogs so they cover it.
        var quitBtn = UiKit.SecondaryButton(root, "QuitBtn", "退出游戏", new Vector2(240f, UiKit.IconButtonSize), new Vector2(-10f, 830f));

        page.PolicyBtn = UiKit.IconButton(root, "PolicyBtn", UiArt.Lock, new Vector2(-440f, 830f));
        page.SetUpBtn = UiKit.IconButton(root, "SetUpBtn", UiArt.Gear, new Vector2(440f, 830f));
        // Beside the privacy button (the right corner's neighbour is where an advert's skip button sits): the help
        // page, with the controls and what chests, energy and the stats do.
        page.HelpBtn = UiKit.SecondaryButton(root, "HelpBtn", "帮助", new Vector2(200f, UiKit.IconButtonSize), new Vector2(-250f, 830f));

        BuildSettings(root, page);
        BuildPolicy(root, page.PolicyBtn);
        BuildStartConfirm(root, page);
        BuildQuit(root, quitBtn);

        // Keyboard and pad: Escape and B on the home view ask to quit; each sheet and dialog is a screen of its own.
        FocusKit.Screen(root, quitBtn, page.ContinueBtn, page.StartGameBtn);
        FocusKit.Screen(page.SetUpPel, page.SetUpOff);
        FocusKit.Screen(root.FindChild("PolicyPanel")!, root.FindChild("PolicyPanel/Card/CloseBtn")!.GetComponent<Button>());
        FocusKit.Screen(page.StartConfirm, page.CancelStartBtn, page.CancelStartBtn);
    }

    /// <summary>The question the quit button asks, where staying is the focused choice.</summary>
    private static void BuildQuit(SceneObject root, Button quitBtn)
    {
        var quit = root.AddComponent<QuitDialog>();
        quit.QuitBtn = quitBtn;
        var modal = UiKit.Modal(root, "QuitConfirm").SceneObject;
        var card = UiKit.Panel(modal, "Card", new Vector2(900f, 460f), new Vector2(0f, 80f)).SceneObject;
        UiKit.Title(card, "Title", "退出游戏？", new Vector2(0f, 110f));
        var size = new Vector2(370f, UiKit.ButtonHeight);
        quit.ConfirmBtn = UiKit.SecondaryButton(card, "ConfirmBtn", "退出", size, new Vector2(-210f, -110f));
        quit.CancelBtn = UiKit.PrimaryButton(card, "CancelBtn", "取消", size, new Vector2(210f, -110f));
        quit.Dialog = modal;
        modal.SetActive(false);
        FocusKit.Screen(modal, quit.CancelBtn, quit.CancelBtn);
    }

    private static readonly Vector2 HalfButton = new(310f, UiKit.ButtonHeight);

    /// <summary>The seed box and the daily run above the main buttons, the run history beside the achievements.</summary>
    private static void BuildRuns(SceneObject root, HomePage page)
    {
        var box = UiKit.SecondaryButton(root, "SeedBox", "", new Vector2(420f, 110f), new Vector2(-110f, 40f));
        page.SeedBox = box.SceneObject.AddComponent<SeedBox>();
        page.SeedBox.Box = box;
        page.SeedBox.Text = UiKit.CaptionOf(box)!;
        page.SeedBox.Text.FontSize = UiKit.SmallSize;
        box.AddListener(page.SeedBox.Clear);
        page.DailyBtn = UiKit.SecondaryButton(root, "DailyBtn", "每日挑战", new Vector2(200f, 110f), new Vector2(220f, 40f));
        UiKit.CaptionOf(page.DailyBtn)!.FontSize = UiKit.SmallSize;
        page.HistoryBtn = UiKit.SecondaryButton(root, "HistoryBtn", "战绩记录", HalfButton, new Vector2(165f, -660f), UiArt.Clock);
    }

    private static void BuildSky(SceneObject root)
    {
        var sky = new SceneObject("Sky", root);
        sky.AddComponent<UIRect>().StretchToParent = true;
        Cloud(sky, "NebulaViolet", new Vector2(-320f, 640f), new Vector2(5.5f, 4f), Color.FromHex("#5A3CFF").WithAlpha(0.22f), 0f);
        Cloud(sky, "NebulaTeal", new Vector2(360f, -460f), new Vector2(6f, 5f), Color.FromHex("#18BFD4").WithAlpha(0.14f), 0.4f);
        Cloud(sky, "NebulaRose", new Vector2(420f, 260f), new Vector2(3.5f, 3f), Color.FromHex("#C24BFF").WithAlpha(0.10f), 0.7f);
        new SceneObject("Stars", sky).AddComponent<Starfield>();
    }

    private static void BuildTitle(SceneObject root)
    {
        var title = UiKit.Node(root, "Title", new Vector2(1000f, 620f), new Vector2(0f, 440f)).SceneObject;
        Cloud(title, "Glow", new Vector2(0f, 10f), new Vector2(4.4f, 2.2f), UiKit.Accent.WithAlpha(0.30f), 0.2f);

        // The ring is tilted a little and split in two: its far half behind the name, its near half in front, so
        // the name sits inside it. A spark runs round it, passing behind the name and back in front.
        const float tilt = -7f;
        var ringAt = new Vector3(0f, -10f, 0f);
        var ringColor = UiKit.Accent.WithAlpha(0.85f);
        var back = new SceneObject("RingBack", title) { LocalPosition = ringAt, LocalEulerAngles = new Vector3(0f, 0f, tilt) };
        Additive(back, SkyArt.RingBack, ringColor);
        var backSpark = Additive(new SceneObject("Spark", back), SkyArt.Flare, Color.White);

        var name = UiKit.Label(title, "Name", "星环", 250f, new Vector2(900f, 300f), new Vector2(0f, 20f), Color.FromHex("#F2FCFF"));
        name.OutlineColor = UiKit.Accent.WithAlpha(0.45f);
        name.OutlineWidth = 5f;
        // The name is the game's emblem in every language; its Latin spelling stands under it.
        name.Translatable = false;

        var front = new SceneObject("RingFront", title) { LocalPosition = ringAt, LocalEulerAngles = new Vector3(0f, 0f, tilt) };
        Additive(front, SkyArt.RingFront, ringColor);
        var frontSpark = Additive(new SceneObject("Spark", front), SkyArt.Flare, Color.White);
        var glint = title.AddComponent<RingGlint>();
        glint.Back = backSpark;
        glint.Front = frontSpark;
        glint.Radii = SkyArt.RingRadii;
        glint.Angle = 200f;
        backSpark.SceneObject.LocalScale = frontSpark.SceneObject.LocalScale = new Vector3(1.6f);

        UiKit.Label(title, "Latin", "S T A R R I N G", 60f, new Vector2(900f, 80f), new Vector2(0f, -215f), UiKit.Accent);
        UiKit.Label(title, "Tagline", "守住星环，活到最后", UiKit.BodySize, new Vector2(900f, 60f), new Vector2(0f, -295f), UiKit.TextDim);
    }

    /// <summary>The sheet rests with its left edge on the right edge of the screen and slides one sheet width in.
    /// Its backing reaches past the screen's edge so that only its left corners show when it is in.</summary>
    private static void BuildSettings(SceneObject root, HomePage page)
    {
        var shade = UiKit.Fill(root, "Shade", Color.Clear);
        var slide = shade.SceneObject.AddComponent<SlideShade>();

        var sheet = new SceneObject("SetUpPel", root);
        var sheetRect = sheet.AddComponent<UIRect>();
        sheetRect.Size = new Vector2(SheetWidth, 1920f);
        sheetRect.Pivot = new Vector2(0f, 0.5f);
        sheetRect.Anchor = new Vector2(1f, 0.5f);
        sheetRect.AnchoredPosition = Vector2.Zero;
        page.SetUpPel = sheet;
        slide.Panel = sheetRect;
        slide.ClosedX = 540f;

        UiKit.Panel(sheet, "Backing", new Vector2(SheetWidth + 80f, 1760f), new Vector2(40f, 0f), swallowClicks: true);

        const float margin = 60f;
        var inner = SheetWidth - (2f * margin);
        UiKit.Title(sheet, "Title", "设置", new Vector2((-SheetWidth / 2f) + margin + 200f, 715f), 400f, TextAlign.MiddleLeft);
        page.SetUpOff = UiKit.IconButton(sheet, "SetUpOff", UiArt.Close, new Vector2((SheetWidth / 2f) - margin - 50f, 715f), 120f);

        page.Settings = SettingsPanel.Build(sheet, inner, 645f);
        var done = UiKit.PrimaryButton(sheet, "Done", "完成", new Vector2(inner, UiKit.ButtonHeight), new Vector2(0f, -765f));
        done.AddListener(page.ExitPage);
    }

    private static void BuildPolicy(SceneObject root, Button opener)
    {
        var modal = UiKit.Modal(root, "PolicyPanel").SceneObject;
        var card = UiKit.Panel(modal, "Card", new Vector2(960f, 800f), Vector2.Zero).SceneObject;
        UiKit.Title(card, "Title", "隐私政策", new Vector2(0f, 270f));
        UiKit.Label(card, "Body",
            "星环只在这台电脑上保存你的设置和游戏进度。\n游戏不联网，不收集也不发送任何信息。\n删除存档文件夹，即可清除全部数据。",
            UiKit.BodySize, new Vector2(800f, 380f), new Vector2(0f, 10f), UiKit.Text, TextAlign.MiddleLeft);
        var close = UiKit.PrimaryButton(card, "CloseBtn", "知道了", new Vector2(560f, UiKit.ButtonHeight), new Vector2(0f, -280f));
        opener.AddListener(() => modal.SetActive(true));
        close.AddListener(() => modal.SetActive(false));
        modal.SetActive(false);
    }

    /// <summary>Asked before a new battle throws the paused one away. Staying is the highlighted choice, and the
    /// two buttons leave the middle free, so a second click on start does not land on either.</summary>
    private static void BuildStartConfirm(SceneObject root, HomePage page)
    {
        var modal = UiKit.Modal(root, "StartConfirm").SceneObject;
        var card = UiKit.Panel(modal, "Card", new Vector2(900f, 620f), new Vector2(0f, 80f)).SceneObject;
        UiKit.Title(card, "Title", "放弃这一局？", new Vector2(0f, 190f));
        UiKit.Label(card, "Body", "暂停中的战斗将会结束，\n本局获得的能量不会保存。", UiKit.BodySize, new Vector2(800f, 150f),
            new Vector2(0f, 20f), UiKit.TextDim);
        var size = new Vector2(370f, UiKit.ButtonHeight);
        page.ConfirmStartBtn = UiKit.SecondaryButton(card, "ConfirmBtn", "重新开始", size, new Vector2(-210f, -190f));
        page.CancelStartBtn = UiKit.PrimaryButton(card, "CancelBtn", "取消", size, new Vector2(210f, -190f));
        page.StartConfirm = modal;
        modal.SetActive(false);
    }

    private static void Cloud(SceneObject parent, string name, Vector2 at, Vector2 scale, Color color, float offset)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(at, 0f), LocalScale = new Vector3(scale, 1f) };
        Additive(o, SkyArt.Cloud, color);
        var breathe = o.AddComponent<Breathe>();
        breathe.Color = color;
        breathe.Low = 0.75f;
        breathe.Period = 7f;
        breathe.Offset = offset;
    }

    private static SpriteRenderer Additive(SceneObject o, Sprite sprite, Color color)
    {
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.Blend = BlendMode.Additive;
        return renderer;
    }
}
