/*
 * Checks how scene objects are created, found and destroyed, including template instances,
 * resource paths and component search. The tests build small trees in the current scene and query
 * them; where timing matters, they advance the engine with Frames from the base class. Recorder
 * lets a test act in mid-frame or see when creation callbacks run. Renaming, hiding and destroying
 * must all keep the name lookups right, so those are checked after such changes.
 */
using System.Numerics;
using StarRing.Engine.Scene;

namespace StarRing.Engine.Tests.Scene;

public sealed class LifetimeTests : EngineTest
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var parent = new SceneObject("p");
        var victim = new SceneObject("v", parent);
        var child = new SceneObject("vc", victim);
        var seenDuringFrame = false;
        var watcher = new SceneObject("w").AddComponent<Recorder>();
        // The state is captured inside the callback, because an assertion after Frames(1) would
        // only see the object once it is gone. The child is not destroyed directly; it goes with
        // its parent.
        watcher.OnFrame = _ =>
        {
            victim.Destroy();
            seenDuringFrame = victim.Exists && parent.FindChild("v") == victim;
        };

        Frames(1);

        Assert.True(seenDuringFrame);
        Assert.False(victim.Exists);
        Assert.False(child.Exists);
        Assert.Null(parent.FindChild("v"));
        Assert.Null(SceneObject.Find("vc"));
    }

    [Fact]
    public void Destroy_now_takes_effect_at_once_and_twice_is_harmless()
    {
        var parent = new SceneObject("p");
        var victim = new SceneObject("v", parent);
        victim.AddComponent<Recorder>();

        victim.DestroyNow();
        // The repeat and the later Destroy hit an object that is already gone; the two frames
        // would bring out any removal still queued.
        victim.DestroyNow();
        victim.Destroy();
        Frames(2);

        Assert.False(victim.Exists);
        Assert.Equal(0, parent.ChildCount);
        Assert.False(SceneObject.IsAlive(victim));
    }

    [Fact]
    public void Instances_are_named_after_their_template_and_keep_its_local_placement()
    {
        var journal = new List<string>();
        var template = new Template("Chest", root =>
        {
            root.LocalPosition = new Vector3(10, 20, 0);
            var lid = new SceneObject("Lid", root);
            var r = lid.AddComponent<Recorder>();
            r.Journal = journal;
            // The count is read before Add runs, so the first instance records 0. Had OnCreate
            // fired inside AddComponent, it would have written to the Recorder's default list and
            // "Lid.create" would be missing from this one.
            journal.Add($"built:{r.Journal.Count}");
        });
        var parent = new SceneObject("Battle") { LocalPosition = new Vector3(100, 0, 0) };

        var a = template.Instantiate(parent);
        var b = template.Instantiate(parent);

        Assert.Equal("Chest(Clone)", a.Name);
        Assert.Equal("Chest(Clone)", b.Name);
        Assert.NotSame(a, b);
        Assert.Same(parent, a.Parent);
        Assert.Equal(new Vector3(10, 20, 0), a.LocalPosition);
        Assert.Equal(new Vector3(110, 20, 0), a.Position);
        // The builder finished before the component's creation callback ran.
        Assert.Equal(["built:0", "Lid.create"], journal.Take(2));
    }

    [Fact]
    public void Resources_load_by_path_and_an_unknown_path_is_null()
    {
        var template = new Template("Dart", _ => { });
        Resources.Register("Prefabs/Dart", template);

        Assert.Same(template, Resources.Load("Prefabs/Dart"));
        Assert.Same(template, Resources.Load<Template>("Prefabs/Dart"));
        Assert.Null(Resources.Load("Prefabs/Nothing"));
        // Lookup is case-sensitive, and a path that exists but holds another type also gives null,
        // not a cast exception.
        Assert.Null(Resources.Load("prefabs/dart"));
        Assert.Null(Resources.Load<StarRing.Engine.Audio.AudioClip>("Prefabs/Dart"));
    }

    [Fact]
    public void Global_find_sees_only_active_objects_and_child_find_sees_hidden_ones()
    {
        var canvas = new SceneObject("MainCanvas");
        var view = new SceneObject("HomePage(Clone)", canvas);
        var button = new SceneObject("Start", view);
        // Only the view is switched off, yet that is enough to keep the button below it out of the
        // global search.
        view.SetActive(false);

        Assert.Null(SceneObject.Find("Start"));
        Assert.Same(button, canvas.FindChild("HomePage(Clone)/Start"));
        Assert.Same(button, Engine.Scene.Scene.Current.FindPath("MainCanvas/HomePage(Clone)/Start"));

        view.SetActive(true);
        Assert.Same(button, SceneObject.Find("Start"));
        button.Name = "Go";
        Assert.Null(SceneObject.Find("Start"));
        Assert.Same(button, SceneObject.Find("Go"));
    }

    [Fact]
    public void Renaming_between_shared_and_own_names_keeps_every_lookup_and_an_own_name_costs_no_allocation()
    {
        var index = Engine.Scene.Scene.Current;
        var a = new SceneObject("Damage1");
        var b = new SceneObject("Damage2");
        var c = new SceneObject("Damage2");
        Assert.Equal([b, c], index.FindAll("Damage2"));
        c.SetActive(false);
        Assert.Same(b, index.FindActive("Damage2"));
        // When b leaves the shared name, only the hidden c is left there, so FindActive gives null
        // while FindAll still returns c.
        b.Name = "Damage1";
        Assert.Equal([a, b], index.FindAll("Damage1"));
        Assert.Null(index.FindActive("Damage2"));
        Assert.Equal([c], index.FindAll("Damage2"));
        a.Name = "Damage3";
        Assert.Equal([b], index.FindAll("Damage1"));

        string[] names = ["Damage10", "Damage11", "Damage12", "Damage13"];
        // The names are built before this reading, so the difference covers the renames alone. No
        // other object carries any of the four, which is the case that must not allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var name in names)
        {
            b.Name = name;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(b, index.FindActive("Damage13"));
        Assert.Empty(index.FindAll("Damage10"));
    }

    [Fact]
    public void Names_that_no_live_object_carries_leave_the_index_and_shared_names_stay_findable()
    {
        var index = Engine.Scene.Scene.Current;
        var before = index.IndexedNameCount;
        var twinA = new SceneObject("Twin");
        var twinB = new SceneObject("Twin");
        // Enemies are named after a running count: a long battle must not grow the index by one name each.
        for (var i = 0; i < 200; i++)
        {
            var enemy = new SceneObject("Enemy" + i + "(Clone)");
            if (i % 2 == 0)
            {
                enemy.Name = "Renamed" + i;
            }
            enemy.DestroyNow();
        }
        // The 100 even-numbered enemies use two names and the 100 odd ones use one, so 300 names
        // pass through. Only the single entry shared by the twins may remain.
        Assert.Equal(before + 1, index.IndexedNameCount);

        twinA.DestroyNow();
        Assert.Same(twinB, SceneObject.Find("Twin"));
        // A name that has left the index must work again and give the new object alone.
        var reused = new SceneObject("Enemy0(Clone)");
        Assert.Equal([reused], index.FindAll("Enemy0(Clone)"));
        Assert.Equal([twinB], index.FindAll("Twin"));
    }

    [Fact]
    public void Components_are_found_on_the_object_its_parents_and_its_children()
    {
        var top = new SceneObject("top");
        var mid = new SceneObject("mid", top);
        var leaf = new SceneObject("leaf", mid);
        var onTop = top.AddComponent<Recorder>();
        var onLeaf = leaf.AddComponent<Recorder>();
        // Both searches start at the object itself. The parent search still finds the component on
        // the hidden leaf, but the child search skips it unless includeHidden is set.
        leaf.SetActive(false);

        Assert.Same(onTop, mid.GetComponentInParent<Recorder>());
        Assert.Same(onLeaf, leaf.GetComponentInParent<Recorder>());
        Assert.Null(mid.GetComponent<Recorder>());
        Assert.Same(onTop, top.GetComponentInChildren<Recorder>());
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Recorder>(includeHidden: true));
    }
}
