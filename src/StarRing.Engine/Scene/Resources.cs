namespace StarRing.Engine.Scene;

/// <summary>
/// Everything the game loads by path ("View/HomePage", "Prefabs/Chest", "Music/BaseMusic"): templates, textures,
/// sprites, audio clips. Paths carry no extension. Content registers its resources at start-up; an unknown path
/// loads as null, never as an exception.
/// </summary>
public static class Resources
{
    private static Dictionary<string, object> ByPath => EngineState.Current.Resources.ByPath;
    private static Dictionary<string, Func<object>> LazyByPath => EngineState.Current.Resources.LazyByPath;

    public static void Register(string path, object resource) => ByPath[path] = resource;

    /// <summary>Registers a resource made on first load (and kept), so start-up pays only for what is used.</summary>
    public static void RegisterLazy(string path, Func<object> make)
    {
        ByPath.Remove(path);
        LazyByPath[path] = make;
    }

    public static object? Load(string path)
    {
        if (ByPath.TryGetValue(path, out var r))
        {
            return r;
        }
        if (LazyByPath.Remove(path, out var make))
        {
            r = make();
            ByPath[path] = r;
            return r;
        }
        return null;
    }

    /// <summary>The resource at <paramref name="path"/> when it is a T; null otherwise.</summary>
    public static T? Load<T>(string path) where T : class => Load(path) as T;

    public static bool Contains(string path) => ByPath.ContainsKey(path) || LazyByPath.ContainsKey(path);

}

/// <summary>One game's resources (see <see cref="Resources"/>): a fresh game registers its own.</summary>
internal sealed class ResourceState
{
    public readonly Dictionary<string, object> ByPath = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Func<object>> LazyByPath = new(StringComparer.Ordinal);
}
