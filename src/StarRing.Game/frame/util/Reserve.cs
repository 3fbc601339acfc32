using StarRing.Engine.Scene;

namespace StarRing.Frame.Util;

/// <summary>
/// Hidden objects waiting to be used again, for the things a crowd fight makes and throws away every frame
/// (damage numbers, darts, chasers): reusing one spares building its object tree, its components and its body.
/// The owner hides an object and puts its component here; <see cref="Take"/> hands back one still under the given
/// parent (objects destroyed meanwhile, with their view or by a restart, are dropped; ones under another parent wait for it). The owner resets the state
/// it changed and shows it again. A reserve held in a static must be cleared with every fresh game
/// (<see cref="GameStatics.ResetAll"/>).
/// </summary>
public sealed class Reserve<T>
    where T : Component
{
    private readonly List<T> _waiting = [];

    /// <summary>Objects waiting, a destroyed one among them until a take passes it.</summary>
    public int Count => _waiting.Count;

    public void Clear() => _waiting.Clear();

    public void Put(T item) => _waiting.Add(item);

    /// <summary>The object that has waited longest, taken out whatever its parent (a destroyed one too): for an
    /// owner that keeps a bounded number waiting and lets the oldest go.</summary>
    public T? TakeOldest()
    {
        if (_waiting.Count == 0)
        {
            return null;
        }
        var item = _waiting[0];
        _waiting.RemoveAt(0);
        return item;
    }

    /// <summary>A waiting object under <paramref name="parent"/>, or null when there is none.</summary>
    public T? Take(SceneObject? parent)
    {
        // The latest first; dead ones are dropped on the way, live ones elsewhere stay for their own parent.
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var o = _waiting[i].SceneObject;
            if (!o.Exists)
            {
                _waiting.RemoveAt(i);
                continue;
            }
            if (o.Parent == parent && !o.ActiveSelf)
            {
                var item = _waiting[i];
                _waiting.RemoveAt(i);
                return item;
            }
        }
        return null;
    }
}
