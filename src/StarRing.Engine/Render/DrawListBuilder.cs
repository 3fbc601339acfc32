namespace StarRing.Engine.Render;

/// <summary>Turns the active objects of a scene into a back-to-front draw list.</summary>
public static class DrawListBuilder
{
    public static void Build(Scene.Scene scene, DrawList list)
    {
        list.Clear();
    }
}
