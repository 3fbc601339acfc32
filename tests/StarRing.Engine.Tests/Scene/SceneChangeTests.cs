/*
 * Checks what a scene change removes and what it carries over. A tree marked with KeepAcrossScenes
 * and an ordinary one both hold Recorders on one journal, so the entries after the load show which
 * components still run. The kept objects must also be found, renamed and destroyed through the new
 * scene as before.
 */
using StarRing.Engine.Scene;

namespace StarRing.Engine.Tests.Scene;

public sealed class SceneChangeTests : EngineTest
{
    [Fact]
    public void Loading_a_scene_destroys_what_is_not_kept_and_a_kept_tree_goes_on_as_before()
    {
        var journal = new List<string>();
        var kept = new SceneObject("Holder");
        // Marking the root is enough: the Service object below it is carried along.
        kept.KeepAcrossScenes();
        var service = new SceneObject("Service", kept).AddComponent<Recorder>();
        service.Journal = journal;
        var old = new SceneObject("View");
        var oldPart = new SceneObject("Part", old).AddComponent<Recorder>();
        oldPart.Journal = journal;
        Frames(1);
        service.StartRoutine(service.Ticker(0f));

        var built = new List<string>();
        var scene = StarRing.Engine.Scene.Scene.Load("Battle", s => built.Add(s.Name + ":" + new SceneObject("Arena").Name));
        journal.Clear();
        Frames(1);

        Assert.Same(scene, StarRing.Engine.Scene.Scene.Current);
        Assert.Equal(["Battle:Arena"], built);
        Assert.False(old.Exists);
        Assert.Null(SceneObject.Find("Part"));
        Assert.Same(service.SceneObject, SceneObject.Find("Service"));
        Assert.Same(service.SceneObject, scene.FindPath("Holder/Service"));
        Assert.NotNull(SceneObject.Find("Arena"));
        // Distinct folds repeated entries into one. With no "create" or "first" among them, the
        // kept component was not started again, and its routine went on running.
        Assert.Equal(["Service.physics", "Service.frame", "Service.routine", "Service.after"], journal.Distinct());

        kept.Name = "Services";
        Assert.Same(kept, SceneObject.Find("Services"));
        kept.Destroy();
        Frames(1);
        Assert.False(kept.Exists);
        Assert.False(service.SceneObject.Exists);
        Assert.Null(SceneObject.Find("Service"));
    }
}
