using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;

namespace StarRing.Frame.Util;

/// <summary>Scene searches, the angle vector, the percentage roll and template placement the game shares.</summary>
public static partial class GameHelper
{
    /// <summary>
    /// The children of <paramref name="transform"/> whose name contains <paramref name="Keyword"/> (all of them for
    /// ""), in child order. <paramref name="Active"/> leaves out children whose own flag is off; with
    /// <paramref name="IsChild"/> the search also runs below each child, and what it finds there comes first.
    /// </summary>
    public static List<SceneObject> GetAllSceneObjects(SceneObject transform, bool Active, bool IsChild, string Keyword)
    {
        var found = new List<SceneObject>();
        Collect(transform, Active, IsChild, Keyword, found);
        return found;
    }

    /// <summary>The same selection by name. A name met twice keeps its first object.</summary>
    public static Dictionary<string, SceneObject> GetAllSceneObjects1(SceneObject transform, bool Active, bool IsChild, string Keyword)
    {
        var byName = new Dictionary<string, SceneObject>();
        foreach (var o in GetAllSceneObjects(transform, Active, IsChild, Keyword))
        {
            byName.TryAdd(o.Name, o);
        }
        return byName;
    }

    /// <summary>Fills <paramref name="into"/> with the selection of <see cref="GetAllSceneObjects"/>, for callers that
    /// search every frame and keep one list.</summary>
    public static void Collect(SceneObject transform, bool Active, bool IsChild, string Keyword, List<SceneObject> into)
    {
        // The child count is read on every step: a search may run while children come and go.
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (IsChild && child.ChildCount > 0)
            {
                Collect(child, Active, IsChild, Keyword, into);
            }
            if (Active && !child.ActiveSelf)
            {
                continue;
            }
            if (Keyword.Length == 0 || child.Name.Contains(Keyword, StringComparison.Ordinal))
            {
                into.Add(child);
            }
        }
    }

    /// <summary>The vector of length <paramref name="PlusG"/> × <paramref name="G"/> at <paramref name="angle"/> degrees
    /// from +y towards +x.</summary>
    public static Vector3 Angle(float PlusG, float angle, float G)
    {
        var r = angle * 0.017453292f;
        var m = PlusG * G;
        return new Vector3((float)(Math.Sin(r) * m), (float)(Math.Cos(r) * m), 0f);
    }

    /// <summary>True with a chance of <paramref name="num"/> percent, to a hundredth of a percent.</summary>
    public static bool Chance(float num)
    {
        var r = Rng.Range(1, 10001);
        return num * 100f >= r;
    }

    /// <summary>Makes an object from <paramref name="template"/> and puts it under <paramref name="parent"/>, its local
    /// placement now relative to the parent, on the parent's layer.</summary>
    public static SceneObject? AddChild(SceneObject? parent, Template? template)
    {
        if (template == null)
        {
            return null;
        }
        var made = template.Instantiate();
        if (parent != null)
        {
            made.SetParent(parent);
            made.Layer = parent.Layer;
        }
        return made;
    }
}
