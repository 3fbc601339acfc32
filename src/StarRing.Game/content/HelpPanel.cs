using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>
/// The help page, "HelpPage": the night sky of the meta screens, the title, a row of tabs (one per page of
/// <see cref="HelpText"/>, the page showing marked as the main action), the panel the page is written on, and the
/// back button. Each page is a stack of blocks, a heading in the accent over its lines, which the view lays out.
/// </summary>
public static class HelpPanel
{
    private const float PanelWidth = 1000f;
    private const float PanelHeight = 1250f;
    private const float Margin = 50f;
    private const float TabHeight = 120f;
    private const float TabGap = 20f;
    private const float LinesSize = UiKit.BodySize;
    private const float HeadingSize = UiKit.CaptionSize;

    public static void Build(SceneObject root)
    {
        UiKit.NightSkyView(root);
        var view = root.AddComponent<HelpPage>();
        UiKit.Title(root, "Title", "帮助", new Vector2(0f, 815f));

        var pages = HelpText.Pages();
        var tabWidth = (PanelWidth - ((pages.Count - 1) * TabGap)) / pages.Count;
        var panel = UiKit.Panel(root, "Content", new Vector2(PanelWidth, PanelHeight), new Vector2(0f, -45f)).SceneObject;
        var inner = new Vector2(PanelWidth - (2f * Margin), PanelHeight - (2f * Margin));
        view.Area = UiKit.Node(panel, "Area", inner, Vector2.Zero);
        for (var i = 0; i < pages.Count; i++)
        {
            var x = (-PanelWidth / 2f) + (tabWidth / 2f) + (i * (tabWidth + TabGap));
            var tab = UiKit.ActionButton(root, "Tab" + (i + 1), pages[i].Tab, new Vector2(tabWidth, TabHeight), new Vector2(x, 660f), null, primary: i == 0);
            UiKit.CaptionOf(tab)!.FontSize = UiKit.BodySize;
            view.Tabs.Add(tab);

            var page = UiKit.Node(view.Area.SceneObject, "Page" + (i + 1), inner, Vector2.Zero).SceneObject;
            var blocks = new List<(Label, Label)>();
            for (var k = 0; k < pages[i].Blocks.Count; k++)
            {
                var heading = UiKit.Label(page, "Heading" + (k + 1), "", HeadingSize, new Vector2(inner.X, HeadingSize), Vector2.Zero,
                    UiKit.Accent, TextAlign.UpperLeft);
                var body = UiKit.Label(page, "Lines" + (k + 1), "", LinesSize, new Vector2(inner.X, LinesSize), Vector2.Zero,
                    UiKit.Text, TextAlign.UpperLeft);
                blocks.Add((heading, body));
            }
            view.PageObjects.Add(page);
            view.Blocks.Add(blocks);
        }

        view.Back = UiKit.SecondaryButton(root, "Back", "返回", new Vector2(640f, UiKit.ButtonHeight), new Vector2(0f, -820f), HudArt.Home);
        FocusKit.Screen(root, view.Back, view.Tabs[0]);
    }
}
