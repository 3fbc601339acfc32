using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;

namespace StarRing.Frame.Views;

/// <summary>
/// Opens and closes views by name. A view is made from its catalogued template under the main canvas the first
/// time it is opened and kept for the whole run: closing only hides it, so its fields survive.
/// </summary>
public sealed class UIManager : SingletonComponent<UIManager>
{
    public readonly Dictionary<string, BaseUI> UIDic = [];

    /// <summary>The main canvas, parent of every view.</summary>
    public SceneObject? UIRoot;

    /// <summary>The view opened last, or none.</summary>
    public BaseUI? CurrenView;

    internal void Init() => UIRoot = SceneObject.Find("MainCanvas");

    public void OpenView(string name, object[] data)
    {
        if (!UIDic.TryGetValue(name, out var view))
        {
            var resources = ResourcesManager.instance;
            if (!resources.CheckResourcesExist(name))
            {
                return;
            }
            // A catalogued view whose template is missing or broken is a content fault: say so and stay where we are.
            if (resources.Load(name) is not Template template)
            {
                Log.Error($"view '{name}' has no template");
                return;
            }
            var instance = template.Instantiate(UIRoot);
            view = instance.GetComponent<BaseUI>();
            if (view == null)
            {
                Log.Error($"view '{name}' has no view component");
                instance.DestroyNow();
                return;
            }
            UIDic[name] = view;
            instance.SetActive(true);
            view.OnInit();
        }
        view.SceneObject.SetActive(true);
        view.OnOpen(data);
        CurrenView = view;
    }

    public void CloseView(string name)
    {
        if (UIDic.TryGetValue(name, out var view))
        {
            view.OnClose();
            view.SceneObject.SetActive(false);
        }
    }

    public BaseUI? GetView(string name) => UIDic.GetValueOrDefault(name);

    public void CloseCurrentView()
    {
        if (CurrenView == null)
        {
            return;
        }
        CurrenView.OnClose();
        CurrenView.SceneObject.SetActive(false);
        CurrenView = null;
    }

    public BaseUI? GetCurrentView() => CurrenView;
}
