using StarRing.Effects;

namespace StarRing.Game.Tests.Screens;

public sealed class HomeSkyTests : HostTest
{
    [Fact]
    public void Stars_keep_drifting_through_the_screen_and_wrap_instead_of_leaving_it()
    {
        using var host = StartHost();
        host.Step();
        var field = host.Find<Starfield>()!;
        var stars = field.SceneObject.Children;
        var start = stars.Select(s => s.LocalPosition).ToArray();

        // Two minutes: long enough for the nearest stars to cross the screen more than once.
        host.FrameTime = 0.1f;
        host.RunSeconds(120f);

        Assert.Equal(field.Count, stars.Count);
        var halfW = (field.Area.X / 2f) + 40f;
        var halfH = (field.Area.Y / 2f) + 40f;
        Assert.All(stars, s => Assert.InRange(s.LocalPosition.X, -halfW, halfW));
        Assert.All(stars, s => Assert.InRange(s.LocalPosition.Y, -halfH, halfH));
        Assert.True(stars.Select((s, i) => s.LocalPosition != start[i]).All(moved => moved));
    }

    [Fact]
    public void The_idle_home_view_allocates_nothing_per_frame()
    {
        using var host = StartHost();
        // Past start-up's one-off work: the store login and play-time start-up of the first two seconds, and the
        // rewarded advert's preload (asked for at 2 s, answered by 4 s).
        host.RunSeconds(4.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
