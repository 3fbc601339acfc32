using StarRing.Engine.Scene;

namespace StarRing.Frame.Services;

/// <summary>Keeps inactive objects for reuse, keyed by the name of the template they were made from.</summary>
public sealed class SceneObjectPool : SingletonComponent<SceneObjectPool>
{
    public readonly Dictionary<string, List<SceneObject>> pool = [];

    /// <summary>A pooled object made from <paramref name="go"/> (inactive, where it was left), or a new one under
    /// <paramref name="parent"/>; either way named exactly after the template.</summary>
    public SceneObject GetObject(Template go, SceneObject parent)
    {
        var key = go.Name;
        if (pool.TryGetValue(key, out var waiting) && waiting.Count > 0)
        {
            var reused = waiting[0];
            waiting.RemoveAt(0);
            reused.Name = key;
            return reused;
        }
        if (!pool.ContainsKey(key))
        {
            pool[key] = [];
        }
        var made = go.Instantiate(parent);
        made.Name = key;
        return made;
    }

    /// <summary>Hands an object back; it must have come from <see cref="GetObject"/>.</summary>
    public void IntoPool(SceneObject go)
    {
        pool[go.Name].Add(go);
        go.SetActive(false);
    }
}
