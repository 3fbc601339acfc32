using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>The template of a screen still being built: its title, a "coming soon" line and a return button.</summary>
public static class PlaceholderViews
{
    public static Template Template(string viewName, string title) => new(viewName, root =>
    {
        root.AddComponent<UIRect>().StretchToParent = true;
        root.AddComponent<Image>().Color = Color.FromHex("#071218");

        var panel = new SceneObject("Panel", root);
        var panelRect = panel.AddComponent<UIRect>();
        panelRect.Size = new Vector2(860, 620);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = ProceduralArt.Panel();
        panelImage.Color = new Color(0.06f, 0.14f, 0.19f, 0.9f);

        Text(panel, "Title", title, 96, Color.FromHex("#4FD8FF"), new Vector2(0, 170));
        Text(panel, "Soon", "即将开放", 48, Color.White, new Vector2(0, 30));

        var button = new SceneObject("ReturnBtn", panel);
        var buttonRect = button.AddComponent<UIRect>();
        buttonRect.Size = new Vector2(420, 130);
        buttonRect.AnchoredPosition = new Vector2(0, -170);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = ProceduralArt.Panel(30);
        buttonImage.Color = Color.FromHex("#4FD8FF");
        Text(button, "Caption", "返回", 56, Color.FromHex("#06222C"), Vector2.Zero);

        var view = root.AddComponent<PlaceholderView>();
        view.ViewName = viewName;
        view.ReturnBtn = button.AddComponent<Button>();
    });

    private static void Text(SceneObject parent, string name, string text, float size, Color color, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UIRect>();
        rect.Size = new Vector2(800, size * 1.6f);
        rect.AnchoredPosition = at;
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
    }
}
