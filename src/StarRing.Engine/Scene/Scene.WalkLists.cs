namespace StarRing.Engine.Scene;

// Keeping the walks' lists in hierarchy order as the tree changes, without walking the whole tree each time: a
// battle adds an enemy, lifts a damage number to the top or destroys something most frames, and making a list
// again from the tree then cost a walk over thousands of objects, in whichever frame it fell.
public sealed partial class Scene
{
    /// <summary>Placements a list takes in one go; beyond that making it again from the tree is cheaper.</summary>
    private const int MaxPlacements = 24;

    // Per list: the objects whose subtrees were put in a new place (a new parent, the end of their siblings) or
    // given a component since the list was last up to date, and whether components of it were destroyed.
    private readonly List<SceneObject>[] _walkPlaced = [[], [], []];
    private readonly bool[] _walkGone = [false, false, false];
    private readonly List<Component> _subtree = [];
    private readonly List<(int Depth, SceneObject Subtree)> _byDepth = [];

    /// <summary>The subtree of <paramref name="o"/> now stands somewhere else in the tree, or has a new component,
    /// where components with <paramref name="kinds"/> live.</summary>
    internal void SubtreePlaced(SceneObject o, CallbackMask kinds)
    {
        for (var k = 0; k < _walkKinds.Length; k++)
        {
            if ((kinds & _walkKinds[k]) == 0 || _walkStale[k])
            {
                continue;
            }
            var placed = _walkPlaced[k];
            if (placed.Count == MaxPlacements)
            {
                _walkStale[k] = true;
                placed.Clear();
            }
            else
            {
                placed.Add(o);
            }
        }
    }

    /// <summary>Components with <paramref name="kinds"/> left the tree.</summary>
    internal void SubtreeRemoved(CallbackMask kinds)
    {
        for (var k = 0; k < _walkKinds.Length; k++)
        {
            if ((kinds & _walkKinds[k]) != 0)
            {
                _walkGone[k] = true;
            }
        }
    }

    /// <summary>Brings list <paramref name="k"/> up to date with the tree: from scratch when it is stale, else by
    /// dropping destroyed components and putting each placed subtree where the tree now has it.</summary>
    private void UpdateWalkList(int k, CallbackMask kind)
    {
        var items = _walkLists[k];
        var placed = _walkPlaced[k];
        var bit = 1 << k;
        if (_walkStale[k])
        {
            _walkStale[k] = false;
            placed.Clear();
            _walkGone[k] = false;
            for (var i = 0; i < items.Count; i++)
            {
                items[i].WalkListed &= ~bit;
            }
            items.Clear();
            for (var i = 0; i < _roots.Count; i++)
            {
                Collect(_roots[i], kind, items);
            }
            for (var i = 0; i < items.Count; i++)
            {
                items[i].WalkListed |= bit;
            }
            return;
        }
        if (_walkGone[k])
        {
            _walkGone[k] = false;
            var kept = 0;
            for (var i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c.Destroyed)
                {
                    c.WalkListed &= ~bit;
                }
                else
                {
                    items[kept++] = c;
                }
            }
            items.RemoveRange(kept, items.Count - kept);
        }
        if (placed.Count == 0)
        {
            return;
        }
        // Every placed subtree comes out first, so each goes back in among components that all stand where the
        // tree has them.
        for (var p = 0; p < placed.Count; p++)
        {
            _subtree.Clear();
            Collect(placed[p], kind, _subtree);
            for (var i = 0; i < _subtree.Count; i++)
            {
                var c = _subtree[i];
                if ((c.WalkListed & bit) != 0)
                {
                    items.RemoveAt(items.IndexOf(c));
                    c.WalkListed &= ~bit;
                }
            }
        }
        // Shallowest first: a placed subtree inside another goes back in with it, so it finds itself listed.
        _byDepth.Clear();
        for (var p = 0; p < placed.Count; p++)
        {
            var depth = 0;
            for (var o = placed[p].Parent; o != null; o = o.Parent)
            {
                depth++;
            }
            _byDepth.Add((depth, placed[p]));
        }
        _byDepth.Sort(static (x, y) => x.Depth.CompareTo(y.Depth));
        for (var p = 0; p < _byDepth.Count; p++)
        {
            var subtree = _byDepth[p].Subtree;
            _subtree.Clear();
            Collect(subtree, kind, _subtree);
            if (_subtree.Count == 0 || (_subtree[0].WalkListed & bit) != 0)
            {
                continue;
            }
            items.InsertRange(InsertionPoint(subtree, kind, bit, items), _subtree);
            for (var i = 0; i < _subtree.Count; i++)
            {
                _subtree[i].WalkListed |= bit;
            }
        }
        placed.Clear();
        _byDepth.Clear();
        _subtree.Clear();
    }

    /// <summary>Where the components of <paramref name="o"/>'s subtree go: before the first listed one that comes
    /// after the subtree in hierarchy order, or at the end.</summary>
    private int InsertionPoint(SceneObject o, CallbackMask kind, int bit, List<Component> items)
    {
        var at = o;
        while (true)
        {
            var parent = at.Parent;
            var count = parent?.ChildCount ?? _roots.Count;
            // From the back: what is placed is mostly what was just put at the end of its siblings.
            var index = parent != null ? parent.LastIndexOfChild(at) : _roots.LastIndexOf(at);
            for (var i = index + 1; i < count; i++)
            {
                var found = FirstListed(parent != null ? parent.GetChild(i) : _roots[i], kind, bit, items);
                if (found >= 0)
                {
                    return found;
                }
            }
            if (parent == null)
            {
                return items.Count;
            }
            at = parent;
        }
    }

    /// <summary>The index in the list of the first listed component of <paramref name="o"/>'s subtree, or -1.</summary>
    private static int FirstListed(SceneObject o, CallbackMask kind, int bit, List<Component> items)
    {
        if ((o.SubtreeCallbacks & kind) == 0 || !o.Exists)
        {
            return -1;
        }
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if ((components[k].WalkListed & bit) != 0)
            {
                return items.IndexOf(components[k]);
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var found = FirstListed(o.GetChild(i), kind, bit, items);
            if (found >= 0)
            {
                return found;
            }
        }
        return -1;
    }
}
