using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace StarRing.Engine.Scene;

// Finding objects: the top-level list, the name index kept as objects are named and renamed, paths from the
// top, and visits of the whole tree.
public sealed partial class Scene
{
    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void IndexName(SceneObject o)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_byName, o.Name, out var existed);
        if (!existed)
        {
            entry.Single = o;
            return;
        }
        if (entry.Many == null)
        {
            entry.Many = _nameLists.Count > 0 ? _nameLists.Pop() : [];
            entry.Many.Add(entry.Single!);
            entry.Single = null;
        }
        entry.Many.Add(o);
    }

    internal void UnindexName(SceneObject o)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_byName, o.Name);
        if (Unsafe.IsNullRef(ref entry))
        {
            return;
        }
        if (entry.Many == null)
        {
            if (entry.Single == o)
            {
                // The battle names every enemy after its running count, so names that are gone must leave the
                // index: kept, they would grow it by one entry per enemy ever spawned, into large-object-heap
                // resizes that bring on full collections.
                _byName.Remove(o.Name);
            }
            return;
        }
        if (entry.Many.Remove(o) && entry.Many.Count == 1)
        {
            entry.Single = entry.Many[0];
            entry.Many.Clear();
            _nameLists.Push(entry.Many);
            entry.Many = null;
        }
    }

    /// <summary>The objects of one name: the one object, or the list while several share it.</summary>
    private struct NameEntry
    {
        public SceneObject? Single;
        public List<SceneObject>? Many;
    }

    /// <summary>Distinct names of live objects.</summary>
    internal int IndexedNameCount => _byName.Count;

    /// <summary>The first active object with this name, in the order the objects took it.</summary>
    public SceneObject? FindActive(string name)
    {
        if (!_byName.TryGetValue(name, out var entry))
        {
            return null;
        }
        if (entry.Many == null)
        {
            return entry.Single!.ActiveInHierarchy ? entry.Single : null;
        }
        foreach (var o in entry.Many)
        {
            if (o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every object with this name, hidden ones included, in the order they took it; a copy, since the
    /// index's own lists are reused for other names.</summary>
    public IReadOnlyList<SceneObject> FindAll(string name) =>
        !_byName.TryGetValue(name, out var entry) ? [] : entry.Many != null ? [.. entry.Many] : [entry.Single!];

    /// <summary>An object by path of names from the top ("MainCanvas/HomePage(Clone)"), hidden ones included.</summary>
    public SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name == first)
            {
                var found = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Visits every object in hierarchy order, hidden ones included.</summary>
    public void Visit(Action<SceneObject> visit)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            VisitTree(_roots[i], visit);
        }
    }

    private static void VisitTree(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        for (var i = 0; i < o.ChildCount; i++)
        {
            VisitTree(o.GetChild(i), visit);
        }
    }
}
