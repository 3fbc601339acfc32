/*
 * Pins down how the static instance properties hand out services. Scene-bound services are made on
 * first read on a shared object called SingletonComponent, or taken from a component that was
 * added to a scene object; the plain single instance is built once however many threads ask for
 * it. The other tests cover lookups in two of these services: templates by short name, where a
 * cached entry wins over the registry, and animation values by name.
 */
using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Frame.Views;

namespace StarRing.Game.Tests.Frame.Services;

public sealed class ServiceTests : FrameTest
{
    [Fact]
    public void Lazily_made_services_share_one_holder_that_survives_scene_changes()
    {
        var ui = UIManager.instance;
        var sound = SoundManager.instance;

        // Two services have been read by now, so a holder made per service would fail the single
        // match.
        var holders = Scene.Current.FindAll("SingletonComponent");
        var holder = Assert.Single(holders);
        Assert.True(holder.SurvivesSceneChange);
        Assert.Same(holder, ui.SceneObject);
        Assert.Same(holder, sound.SceneObject);
        Assert.True(ui.Enabled);
        Assert.Same(ui, UIManager.instance);
    }

    [Fact]
    public void A_service_placed_in_the_scene_is_the_instance_and_a_later_one_replaces_it()
    {
        // Adding the component is enough to make it the instance. Reading the property before this
        // line would have made a holder and broken the emptiness check below.
        var placed = new SceneObject("Services").AddComponent<SceneObjectPool>();
        Assert.Same(placed, SceneObjectPool.instance);
        Assert.Empty(Scene.Current.FindAll("SingletonComponent"));

        var later = new SceneObject("More").AddComponent<SceneObjectPool>();
        Assert.Same(later, SceneObjectPool.instance);
        // Being replaced neither disables nor destroys the earlier component.
        Assert.True(placed.Enabled && placed.SceneObject.Exists);

        // The earlier component is still alive, yet the next read makes a holder instead of going
        // back to it.
        later.SceneObject.DestroyNow();
        Assert.NotSame(later, SceneObjectPool.instance);
        Assert.Single(Scene.Current.FindAll("SingletonComponent"));
    }

    [Fact]
    public void The_catalogue_loads_anew_until_a_name_is_cached()
    {
        var first = new Template("HomePage", _ => { });
        Resources.Register("View/HomePage", first);
        var catalogue = ResourcesManager.instance;

        Assert.Same(first, catalogue.Load("HomePage"));
        // Load does not fill the cache, which is why the template registered next is seen at once.
        Assert.Empty(catalogue.resourcesDic);
        var second = new Template("HomePage", _ => { });
        Resources.Register("View/HomePage", second);
        Assert.Same(second, catalogue.Load("HomePage"));

        // This stores what is registered now, the second template, so registering the first again
        // no longer changes what Load returns.
        catalogue.SetToResourcesDic("HomePage");
        Resources.Register("View/HomePage", first);
        Assert.Same(second, catalogue.Load("HomePage"));

        Assert.Null(catalogue.Load("SoundItem"));
        Assert.False(catalogue.CheckResourcesExist("SoundItem"));
        Assert.Equal(["MainView", "HomePage", "AchievementView", "PropertyView", "HelpPage", "BaseMusic", "HistoryView"], catalogue.urlDic.Keys);
    }

    [Fact]
    public void Many_threads_asking_for_a_plain_single_instance_get_the_same_one()
    {
        var seen = new System.Collections.Concurrent.ConcurrentBag<Counted>();
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 16 }, _ => seen.Add(Counted.instance));

        Assert.Single(seen.Distinct());
        // The counter is static and not reset, so 1 holds only while no other test constructs this
        // class.
        Assert.Equal(1, Counted.Made);
    }

    [Fact]
    public void The_animation_table_knows_one_name()
    {
        Assert.Equal(1.14f, AnimationManager.instance.DoAnimation("Anim_DoSomething", ["anything"]));
        Assert.Equal(0f, AnimationManager.instance.DoAnimation("Other", []));
    }

    private sealed class Counted : Singletom<Counted>
    {
        private static int s_made;

        public Counted()
        {
            Interlocked.Increment(ref s_made);
            // The pause keeps the first construction open long enough for other threads to ask for
            // the instance meanwhile.
            Thread.Sleep(5);
        }

        public static int Made => s_made;
    }
}
