/*
 * Checks what showing and hiding objects does to callbacks, routines, delayed calls and upward
 * messages. Recorder components write "name.callback" lines into a shared journal, which a test
 * clears once setup is done and compares after running frames. Times are game seconds, moved on by
 * the frames a test runs.
 */
using StarRing.Engine.Scene;

namespace StarRing.Engine.Tests.Scene;

public sealed class ActivityTests : EngineTest
{
    [Fact]
    public void Hidden_objects_and_their_children_get_no_callbacks()
    {
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        parent.AddComponent<Recorder>().Journal = journal;
        child.AddComponent<Recorder>().Journal = journal;
        Frames(1);

        parent.SetActive(false);
        // Drops what setup and the hiding itself recorded, so the journal holds the later frames
        // alone.
        journal.Clear();
        Frames(3, 0.02f);

        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        // Hiding the parent leaves the child's own flag set; what changes is its state in the
        // hierarchy.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void A_component_on_a_hidden_object_is_created_and_started_when_it_is_first_shown()
    {
        var journal = new List<string>();
        var o = new SceneObject("o");
        o.SetActive(false);
        o.AddComponent<Recorder>().Journal = journal;
        Frames(2, 0.004f);
        Assert.Empty(journal);

        o.SetActive(true);
        // The frames add up to 0.018 s, short of the 0.02 s physics step, so no physics line is
        // expected.
        Frames(1, 0.01f);

        // The first entry comes from before the first tick and is not compared here.
        Assert.Equal(["o.first", "o.frame", "o.after"], journal.Skip(1));
    }

    [Fact]
    public void Hiding_stops_routines_for_good_and_a_routine_started_on_a_hidden_object_never_runs()
    {
        var journal = new List<string>();
        var r = new SceneObject("o").AddComponent<Recorder>();
        r.Journal = journal;
        var routine = r.StartRoutine(r.Ticker(0.1f));
        Frames(1);
        journal.Clear();

        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        // Showing the object again must not resume the routine, though the frames give it plenty
        // of time.
        Frames(30);
        Assert.DoesNotContain("o.routine", journal);
        Assert.True(routine.IsFinished);

        r.SceneObject.SetActive(false);
        var late = r.StartRoutine(r.Ticker(0.1f));
        // Starting on a hidden object still returns a handle, one that is finished from the
        // outset.
        Assert.True(late.IsFinished);
        r.SceneObject.SetActive(true);
        journal.Clear();
        Frames(30);
        Assert.DoesNotContain("o.routine", journal);
    }

    [Fact]
    public void A_restarted_routine_takes_its_finished_handle_and_still_runs_once_per_wait()
    {
        var journal = new List<string>();
        var r = new SceneObject("o").AddComponent<Recorder>();
        r.Journal = journal;
        var first = r.StartRoutine(r.Ticker(0f));
        Frames(1);
        r.StopRoutine(first);

        // Restarted in the same frame it finished in, before the scene has let go of it.
        var again = r.RestartRoutine(first, r.Ticker(0f));
        Assert.Same(first, again);
        Assert.False(again.IsFinished);
        journal.Clear();
        Frames(3);
        // A wait of 0 runs once a frame, so three frames give three entries; six would mean that
        // the old registration and the new one both ran.
        Assert.Equal(3, journal.Count(j => j == "o.routine"));

        var running = r.RestartRoutine(again, r.Ticker(0f));
        // A handle that is still running cannot be taken over, so a different one comes back.
        Assert.NotSame(again, running);
        r.StopRoutine(again);
        r.SceneObject.SetActive(false);
        // Hiding finished the routine, so its handle is reused, but on a hidden object it stays
        // finished.
        Assert.Same(running, r.RestartRoutine(running, r.Ticker(0f)));
        Assert.True(running.IsFinished);
    }

    [Fact]
    public void Routines_wait_game_seconds()
    {
        var journal = new List<string>();
        var r = new SceneObject("o").AddComponent<Recorder>();
        r.Journal = journal;
        r.StartRoutine(r.Ticker(0.5f));
        // A routine runs up to its first wait as soon as it is started, before any frame.
        Assert.Single(journal, "o.routine");

        Frames(24, 0.02f);
        Assert.Single(journal, "o.routine");
        // 24 frames make 0.48 s; the 25th reaches 0.5 s and ends the wait.
        Frames(1, 0.02f);
        Assert.Equal(2, journal.Count(j => j == "o.routine"));
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_after_their_delay_unless_cancelled()
    {
        var o = new SceneObject("o");
        var c = o.AddComponent<Counter>();
        c.Invoke(nameof(Counter.Bump), 1f);
        c.Invoke(nameof(Counter.Bump), 2f);
        Frames(49, 0.02f);
        Assert.Equal(0, c.Count);
        Assert.True(c.IsInvoking(nameof(Counter.Bump)));
        // The 50th frame of 0.02 s reaches the first call's delay of 1 s; the second is still
        // waiting.
        Frames(1, 0.02f);
        Assert.Equal(1, c.Count);

        // Cancels the call due at 2 s; the next 100 frames run to 3 s, so it would have shown.
        c.CancelInvoke(nameof(Counter.Bump));
        Frames(100, 0.02f);
        Assert.Equal(1, c.Count);
        Assert.False(c.IsInvoking(nameof(Counter.Bump)));
    }

    [Fact]
    public void A_message_sent_upwards_reaches_the_parents_that_have_the_method()
    {
        var top = new SceneObject("top");
        var mid = new SceneObject("mid", top);
        var leaf = new SceneObject("leaf", mid);
        var counter = top.AddComponent<Counter>();

        // Neither the leaf nor the middle object has the method, and the message must still climb
        // to the top.
        leaf.SendMessageUpwards(nameof(Counter.Bump));

        Assert.Equal(1, counter.Count);
    }

    /// <summary>
    /// Its method is called by name, which nameof keeps in step with a rename.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count { get; private set; }

        public void Bump() => Count++;
    }
}
