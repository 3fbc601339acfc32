using StarRing.Engine.Scene;

namespace StarRing.Frame.Services;

/// <summary>
/// Base of the services that live as components on a scene object. <see cref="instance"/> finds or makes the
/// service: lazily created services share one holder object named "SingletonComponent", which survives scene
/// changes. Any T component that is created (lazily or by a scene or template) becomes the instance.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    protected static T? _classInstance;

    internal static void Reset() => _classInstance = null;

    public static T instance
    {
        get
        {
            if (_classInstance != null && _classInstance.SceneObject.Exists)
            {
                return _classInstance;
            }
            var holder = SceneObject.Find("SingletonComponent");
            if (holder == null)
            {
                holder = new SceneObject("SingletonComponent");
                holder.KeepAcrossScenes();
            }
            _classInstance = holder.AddComponent<T>();
            _classInstance.Enabled = true;
            return _classInstance;
        }
    }

    /// <summary>Registers the T of this object as the instance; a later one replaces an earlier one.</summary>
    protected override void OnCreate() => _classInstance = GetComponent<T>();
}
