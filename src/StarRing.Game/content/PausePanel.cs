using System.Numerics;
using StarRing.Art;
using StarRing.Battle;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Content;

/// <summary>
/// The pause menu over a battle: a shade over the whole screen that takes every touch, and on it a panel titled
/// "暂停" with 继续 (the main action), 重新开始 and 返回主页, and under them the keys that resume. Hidden until the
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
        var panel = UiKit.Panel(root, "Panel", new Vector2(760f, 860f), new Vector2(0f, 40f)).SceneObject;
        UiKit.Title(panel, "Title", "暂停", new Vector2(0f, 300f));
        pause.Resume = UiKit.PrimaryButton(panel, "Resume", "继续", ButtonSize, new Vector2(0f, 110f), UiArt.Play);
        pause.Restart = UiKit.SecondaryButton(panel, "Restart", "重新开始", ButtonSize, new Vector2(0f, -60f));
        pause.Home = UiKit.SecondaryButton(panel, "Home", "返回主页", ButtonSize, new Vector2(0f, -230f), HudArt.Home);
        UiKit.Label(panel, "Keys", KeysLine, UiKit.SmallSize, new Vector2(680f, 56f), new Vector2(0f, -350f), UiKit.TextDim);
        pause.Menu = root;
        root.SetActive(false);
        return root;
    }
}
