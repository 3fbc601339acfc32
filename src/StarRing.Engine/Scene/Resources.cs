namespace StarRing.Engine.Scene;

/// <summary>
/// Everything the game loads by path ("View/HomePage", "Prefabs/Chest", "Music/BaseMusic"): templates, textures,
/// sprites, audio clips. Paths carry no extension. Content registers its resources at start-up; an unknown path
/// loads as null, never as an exception.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> s_byPath = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> s_lazy = new(StringComparer.Ordinal);

    public static void Register(string path, object resource) => s_byPath[path] = resource;

    /// <summary>Registers a resource made on first load (and kept), so start-up pays only for what is used.</summary>
    public static void RegisterLazy(string path, Func<object> make)
    {
        s_byPath.Remove(path);
        s_lazy[path] = make;
    }

    public static object? Load(string path)
    {
        if (s_byPath.TryGetValue(path, out var r))
        {
            return r;
        }
        if (s_lazy.Remove(path, out var make))
        {
            r = make();
            s_byPath[path] = r;
            return r;
        }
        return null;
    }

    /// <summary>The resource at <paramref name="path"/> when it is a T; null otherwise.</summary>
    public static T? Load<T>(string path) where T : class => Load(path) as T;

    public static bool Contains(string path) => s_byPath.ContainsKey(path) || s_lazy.ContainsKey(path);

    internal static void Reset()
    {
        s_byPath.Clear();
        s_lazy.Clear();
    }
}
