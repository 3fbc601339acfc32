using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Engine.Tests.UI;

/// <summary>Small builders for UI scenes: world (0, 0) is the middle of the logical screen.</summary>
internal static class UiFixture
{
    public static Image Box(string name, SceneObject? parent = null, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var o = new SceneObject(name, parent);
        var image = o.AddComponent<Image>();
        image.Rect.Size = new Vector2(w, h);
        image.Rect.AnchoredPosition = new Vector2(x, y);
        return image;
    }

    /// <summary>The logical screen point over a world point.</summary>
    public static Vector2 At(float worldX, float worldY) => ScreenSpace.WorldToScreen(new Vector2(worldX, worldY));

    public static void Down(Vector2 p) => PointerRouter.Route(new PointerSample(PointerEventKind.Down, p));

    public static void Drag(Vector2 p) => PointerRouter.Route(new PointerSample(PointerEventKind.Drag, p));

    public static void Up(Vector2 p) => PointerRouter.Route(new PointerSample(PointerEventKind.Up, p));

    public static void Click(Vector2 p)
    {
        Down(p);
        Up(p);
    }
}

/// <summary>Writes every pointer event it gets as "object.kind"; can be told to throw on one kind.</summary>
internal sealed class PointerJournal : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal { get; set; } = [];
    public List<PointerEvent> Events { get; } = [];
    public string? ThrowOn { get; set; }

    public void OnPointerDown(PointerEvent e) => Note("down", e);

    public void OnDrag(PointerEvent e) => Note("drag", e);

    public void OnPointerUp(PointerEvent e) => Note("up", e);

    public void OnPointerClick(PointerEvent e) => Note("click", e);

    private void Note(string kind, PointerEvent e)
    {
        Journal.Add(Name + "." + kind);
        Events.Add(e);
        if (ThrowOn == kind)
        {
            throw new InvalidOperationException("handler failed on purpose");
        }
    }
}

/// <summary>Hears only clicks, to show that each kind of event finds its own nearest handler.</summary>
internal sealed class ClickOnly : Component, IPointerClickHandler
{
    public List<string> Journal { get; set; } = [];

    public void OnPointerClick(PointerEvent e) => Journal.Add(Name + ".click");
}
