using System.Numerics;
using StarRing.Art;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>
/// The pause menu over a battle: a shade over the whole screen that takes every touch, and on it a panel titled
/// "暂停" with 继续 (the main action), 设置, 重新开始 and 返回主页, and under them the keys that resume. Hidden until the
/// battle is paused.
/// </summary>
public static class PausePanel
{
    public const string KeysLine = "Esc / P 继续";

    private static readonly Vector2 ButtonSize = new(600f, UiKit.ButtonHeight);

    /// <summary>Builds the menu under <paramref name="uiLayer"/> and sets up <paramref name="pause"/> with it.</summary>
    public static SceneObject Build(SceneObject uiLayer, PauseMenu pause)
    {
        var shade = UiKit.Fill(uiLayer, "Pause", UiKit.Shade, raycastTarget: true);
        var root = shade.SceneObject;
        var panel = UiKit.Panel(root, "Panel", new Vector2(760f, 1020f), new Vector2(0f, 40f)).SceneObject;
        UiKit.Title(panel, "Title", "暂停", new Vector2(0f, 390f));
        pause.Resume = UiKit.PrimaryButton(panel, "Resume", "继续", ButtonSize, new Vector2(0f, 210f), UiArt.Play);
        pause.Settings = UiKit.SecondaryButton(panel, "Settings", "设置", ButtonSize, new Vector2(0f, 45f), UiArt.Gear);
        pause.Restart = UiKit.SecondaryButton(panel, "Restart", "重新开始", ButtonSize, new Vector2(0f, -120f));
        pause.Home = UiKit.SecondaryButton(panel, "Home", "返回主页", ButtonSize, new Vector2(0f, -285f), HudArt.Home);
        UiKit.Label(panel, "Keys", KeysLine, UiKit.SmallSize, new Vector2(680f, 56f), new Vector2(0f, -420f), UiKit.TextDim);
        BuildSettings(root, pause);
        // Escape and B resume through PauseMenu itself, at the same point of the frame as P and Start, so the menu's
        // scope names no way back; resume still wears their glyph.
        FocusKit.Screen(root, null, pause.Resume);
        InputGlyph.Badge(pause.Resume, "Esc", "B");
        pause.Menu = root;
        root.SetActive(false);
        return root;
    }

    /// <summary>The same settings as the home view's sheet, on a card over the pause menu; 完成 goes back to it.</summary>
    private static void BuildSettings(SceneObject root, PauseMenu pause)
    {
        const float width = 860f;
        const float inner = width - 120f;
        var modal = UiKit.Modal(root, "SettingsCard").SceneObject;
        var card = UiKit.Panel(modal, "Card", new Vector2(width, 1840f), Vector2.Zero, swallowClicks: true).SceneObject;
        UiKit.Title(card, "Title", "设置", new Vector2(0f, 800f));
        pause.Sheet = SettingsPanel.Build(card, inner, 700f);
        pause.SettingsDone = UiKit.PrimaryButton(card, "Done", "完成", new Vector2(inner, UiKit.ButtonHeight), new Vector2(0f, -790f));
        FocusKit.Screen(modal, pause.SettingsDone);
        pause.SettingsCard = modal;
        modal.SetActive(false);
    }
}
