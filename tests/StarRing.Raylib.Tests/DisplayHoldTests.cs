namespace StarRing.Raylib.Tests;

public sealed class DisplayHoldTests
{
    private readonly List<string> _order = [];

    private sealed class Probe(List<string> order) : IDisposable
    {
        public void Dispose() => order.Add("probe closed");
    }

    [Fact]
    public void The_display_is_held_until_the_window_has_connected_and_let_go_even_when_the_window_fails()
    {
        var window = DisplayHold.OpenWindow<object>(() => new Probe(_order), probeRequired: true, () =>
        {
            _order.Add("window opened");
            return new object();
        });
        Assert.NotNull(window);
        Assert.Equal(["window opened", "probe closed"], _order);

        _order.Clear();
        // A failing window still closes the probe, and its exception reaches the caller.
        Assert.Throws<InvalidOperationException>(() => DisplayHold.OpenWindow<object>(() => new Probe(_order), true,
            () => throw new InvalidOperationException("no GL")));
        Assert.Equal(["probe closed"], _order);
    }

    /// <summary>
    /// The probe factory returns null here: with a required probe the result is null and the window
    /// step never runs, otherwise the window opens without one.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_a_server_to_reach_no_window_is_tried_where_one_is_required(bool required, bool tried)
    {
        var opened = DisplayHold.OpenWindow<object>(() => null, required, () =>
        {
            _order.Add("window opened");
            return new object();
        });
        Assert.Equal(tried, opened != null);
        Assert.Equal(tried, _order.Count == 1);
    }
}
