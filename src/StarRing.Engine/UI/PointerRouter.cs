using StarRing.Engine.Platform;

namespace StarRing.Engine.UI;

/// <summary>Routes pointer samples to the topmost receiver under the pointer.</summary>
public static class PointerRouter
{
    public static void Route(PointerSample sample)
    {
        Input.NotePointer(sample);
    }

    internal static void Reset()
    {
    }
}
