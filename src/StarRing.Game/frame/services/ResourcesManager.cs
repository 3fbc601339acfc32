using StarRing.Engine.Scene;
using StarRing.Persistence;

namespace StarRing.Frame.Services;

/// <summary>The resource catalogue: short names to resource paths, with a cache filled only on request.</summary>
public sealed class ResourcesManager : SingletonComponent<ResourcesManager>
{
    public readonly OrderedDictionary<string, string> urlDic = new()
    {
        ["MainView"] = "View/MainView",
        ["HomePage"] = "View/HomePage",
        ["AchievementView"] = "View/AchievementView",
        ["PropertyView"] = "View/PropertyView",
        ["HelpPage"] = "View/HelpPage",
        ["BaseMusic"] = "Music/BaseMusic",
        ["HistoryView"] = "View/HistoryView",
    };

    public readonly Dictionary<string, object> resourcesDic = [];

    public void Init() => Common.ReadStreamingAssetsToNewPath();

    public bool CheckResourcesExist(string name) => urlDic.ContainsKey(name);

    /// <summary>Pre-loads a catalogued resource into the cache; the name must be catalogued.</summary>
    public void SetToResourcesDic(string dicName)
    {
        var resource = Resources.Load(urlDic[dicName]);
        if (resource != null)
        {
            resourcesDic[dicName] = resource;
        }
        else
        {
            resourcesDic.Remove(dicName);
        }
    }

    /// <summary>The cached resource, else a fresh load of the catalogued path (not cached), else null.</summary>
    public object? Load(string dicName)
    {
        if (resourcesDic.TryGetValue(dicName, out var cached))
        {
            return cached;
        }
        return urlDic.TryGetValue(dicName, out var path) ? Resources.Load(path) : null;
    }
}
