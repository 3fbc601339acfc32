using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>The template of a screen still being built: its title, a "coming soon" line and a return button,
/// in the look every view shares.</summary>
public static class PlaceholderViews
{
    public static Template Template(string viewName, string title) => new(viewName, root =>
    {
        root.AddComponent<UIRect>().StretchToParent = true;
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = Color.FromHex("#060B1E");

        var panel = UiKit.Panel(root, "Panel", new Vector2(860, 640), Vector2.Zero).SceneObject;
        UiKit.Title(panel, "Title", title, new Vector2(0, 170));
        UiKit.Label(panel, "Soon", "即将开放", UiKit.CaptionSize, new Vector2(760, 90), new Vector2(0, 10), UiKit.TextDim);

        var view = root.AddComponent<PlaceholderView>();
        view.ViewName = viewName;
        view.ReturnBtn = UiKit.PrimaryButton(panel, "ReturnBtn", "返回", new Vector2(440, UiKit.ButtonHeight), new Vector2(0, -180));
    });
}
