/*
 * Steps the timer service frame by frame and checks when callbacks fire and what stays in its two
 * maps. Keyed timers, made by time or by next tick, wait in timerDic and fire from a per-frame
 * pass that StopUpdate and StartUpdate switch. Routine timers are listed in TimerBySequenceDic and
 * run apart from that pass, as their first run happens inside the creating call. Delays are
 * controlled through the handle they return. Tests note firings in _fired or in local counters and
 * compare them after stepping frames.
 */
using StarRing.Engine.Platform;
using StarRing.Engine.Time;
using StarRing.Frame.Services;

namespace StarRing.Game.Tests.Frame.Services;

/// <summary>Frames here are 1/60 s, so a wait of 0.25 s is 15 frames and 0.5 s is 30.</summary>
public sealed class TimerActionManagerTests : FrameTest
{
    private readonly TimerActionManager _timers;
    private readonly List<string> _fired = [];

    public TimerActionManagerTests() => _timers = TimerActionManager.instance;

    /// <summary>
    /// Builds a callback that appends its label, so _fired shows both which timers fired and in
    /// what order.
    /// </summary>
    private Action Note(string what) => () => _fired.Add(what);

    /// <summary>
    /// The key is asked for again after 30 frames, at 0.5 s. Without a reset the first timer stands
    /// and fires at 1.0 s; with one, the second callback takes over and its wait starts afresh, 0.5
    /// + 1 = 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(false, "first", 1.0)]
    [InlineData(true, "second", 1.5)]
    public void A_key_in_use_keeps_its_timer_unless_reset(bool isReset, string expected, double firesAt)
    {
        var start = GameTime.Now;
        var firedAt = double.NaN;
        _timers.CreateTimerByTime("a", 1f, () => { _fired.Add("first"); firedAt = GameTime.Now; }, false);
        Frames(30);
        _timers.CreateTimerByTime("a", 1f, () => { _fired.Add("second"); firedAt = GameTime.Now; }, isReset);
        Assert.Single(_timers.timerDic);

        Frames(120);

        Assert.Equal([expected], _fired);
        // A timer fires in a pass at or after its due time, so up to one and a half frames of
        // lateness is accepted, but no earliness.
        Assert.InRange(firedAt - start, firesAt, firesAt + (1.5 / 60));
        Assert.Empty(_timers.timerDic);
    }

    /// <summary>
    /// Whatever a callback registers under its own key is gone once that timer has fired, even with
    /// isReset. The 60 frames would leave room for about ten runs of 0.1 s, so one run shows that a
    /// repeating timer cannot be built this way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_timer_cannot_re_arm_itself_under_its_own_key(bool isReset)
    {
        var runs = 0;
        void Again()
        {
            runs++;
            _timers.CreateTimerByTime("a", 0.1f, Again, isReset);
        }
        _timers.CreateTimerByTime("a", 0.1f, Again, false);

        Frames(60);

        Assert.Equal(1, runs);
        Assert.Empty(_timers.timerDic);
    }

    [Fact]
    public void A_next_tick_timer_fires_in_the_next_pass_and_one_made_during_a_pass_waits_for_the_following_one()
    {
        _timers.CreateTimerByNextTick("n", () =>
        {
            _fired.Add("n");
            // This is registered while the pass that fires the outer timer is under way, so it is
            // still waiting in the map after that frame.
            _timers.CreateTimerByNextTick("m", Note("m"), false);
        }, false);

        Frames(1);
        Assert.Equal(["n"], _fired);
        Assert.True(_timers.timerDic.ContainsKey("m"));

        Frames(1);
        Assert.Equal(["n", "m"], _fired);
        Assert.Empty(_timers.timerDic);
    }

    [Fact]
    public void Timers_fire_from_the_pass_snapshot_so_one_removed_by_an_earlier_callback_still_fires_that_frame()
    {
        // Removal takes the entry out of the map, but the running pass already holds it. Code that
        // removes one timer from another's callback must therefore expect a last call in that
        // frame.
        _timers.CreateTimerByNextTick("remover", () => { _fired.Add("remover"); _timers.RemoveTimer("removed"); }, false);
        _timers.CreateTimerByNextTick("removed", Note("removed"), false);

        Frames(1);

        Assert.Equal(["remover", "removed"], _fired);
    }

    [Fact]
    [ExpectErrors("timer 'bad' failed")]
    public void A_failing_callback_is_logged_counts_as_fired_and_holds_back_no_other_timer()
    {
        _timers.CreateTimerByNextTick("before", Note("before"), false);
        // The failing timer sits between two others, so the later one firing proves that the pass
        // goes on after the exception.
        _timers.CreateTimerByNextTick("bad", () => throw new InvalidOperationException("boom"), false);
        _timers.CreateTimerByNextTick("after", Note("after"), false);

        Frames(3);

        Assert.Equal(["before", "after"], _fired);
        Assert.Empty(_timers.timerDic);
        // Three frames have run, so a single error line shows that the failed timer was not tried
        // again.
        var line = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("timer 'bad' failed", line.Message);
    }

    [Fact]
    public void Waiting_keyed_timers_allocate_nothing_per_frame()
    {
        for (var i = 0; i < 20; i++)
        {
            _timers.CreateTimerByTime("wait" + i, 100f, Note("wait"), false);
        }
        // These frames let one-time allocations happen before the measurement starts. The waits of
        // 100 s are far longer than the 130 frames stepped, so no callback runs and only the cost
        // of waiting is counted.
        Frames(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, _timers.timerDic.Count);
    }

    [Fact]
    public void Stopping_the_update_drops_keyed_timers_and_leaves_routine_timers_running()
    {
        var ticks = 0;
        _timers.CreateTimerByTime("k", 0.5f, Note("k"), false);
        _timers.CreateTimerBySequence("r", 0.25f, () => ticks++, 0);

        _timers.StopUpdate();
        // A timer made while the update is stopped is kept, unlike the one that StopUpdate
        // dropped, and fires after the restart.
        _timers.CreateTimerByTime("while stopped", 0.1f, Note("while stopped"), false);
        Frames(60);
        Assert.Empty(_fired);
        // The routine timer runs at 0, 0.25, 0.5, 0.75 and 1.0 s. The second after the restart
        // adds four more runs, giving 9.
        Assert.Equal(5, ticks);

        _timers.StartUpdate();
        _timers.CreateTimerByTime("later", 0.1f, Note("later"), false);
        Frames(60);
        Assert.Equal(["while stopped", "later"], _fired);
        Assert.Equal(9, ticks);
        Assert.True(_timers.TimerBySequenceDic.ContainsKey("r"));
    }

    [Fact]
    public void A_counted_routine_timer_runs_at_once_and_its_completion_clears_the_name_from_both_maps()
    {
        var runs = 0;
        // A count of 2 means runs at 0 and 0.5 s, with completion one more wait later, at 1.0 s.
        _timers.CreateTimerBySequence("r", 0.5f, () => runs++, 2);
        Assert.Equal(1, runs);

        Frames(29);
        Assert.Equal(1, runs);
        Frames(1);
        Assert.Equal(2, runs);
        // The two kinds of timer have separate maps, so the same name can be in both until the
        // routine timer completes.
        _timers.CreateTimerByTime("r", 5f, Note("keyed r"), false);

        Frames(29);
        Assert.True(_timers.TimerBySequenceDic.ContainsKey("r"));
        Assert.True(_timers.timerDic.ContainsKey("r"));
        Frames(1);
        Assert.False(_timers.TimerBySequenceDic.ContainsKey("r"));
        Assert.False(_timers.timerDic.ContainsKey("r"));

        // 400 frames are about 6.7 s, beyond the keyed timer's 5 s wait, so its silence shows that
        // the completion really cancelled it.
        Frames(400);
        Assert.Equal(2, runs);
        Assert.Empty(_fired);
    }

    [Fact]
    public void An_endless_routine_timer_runs_until_its_name_is_removed_or_reused()
    {
        var first = 0;
        var second = 0;
        _timers.CreateTimerBySequence("r", 0.25f, () => first++, 0);
        Frames(60);
        Assert.Equal(5, first);

        // Reusing the name ends the earlier routine, whose counter stays at 5. A count of -1 runs
        // without end, just as 0 does.
        _timers.CreateTimerBySequence("r", 0.25f, () => second++, -1);
        Frames(60);
        Assert.Equal(5, first);
        Assert.Equal(5, second);

        _timers.RemoveTimer("r");
        // Removing an unknown name is allowed and does nothing.
        _timers.RemoveTimer("never made");
        Frames(60);
        Assert.Equal(5, second);
        Assert.Empty(_timers.TimerBySequenceDic);
    }

    [Fact]
    public void A_delay_runs_its_action_count_times_then_its_completion_one_wait_later_through_failures()
    {
        var start = GameTime.Now;
        var runs = new List<double>();
        var completedAt = new List<double>();
        // Each run throws, yet the runs still come at 0, 0.25 and 0.5 s and the completion at 3 ×
        // 0.25 = 0.75 s.
        _timers.DelayByFrame(() =>
        {
            runs.Add(GameTime.Now - start);
            throw new InvalidOperationException("boom");
        }, 0.25f, 3, () => completedAt.Add(GameTime.Now - start));

        Frames(120);

        Assert.Equal([0, 0.25, 0.5], runs.Select(t => Math.Round(t, 3)));
        Assert.Equal([0.75], completedAt.Select(t => Math.Round(t, 3)));
        // Three failures leave one warning, not one each, and no error.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_delay_without_an_action_still_completes()
    {
        var completed = 0;
        // The waits are kept even with nothing to run: 2 × 0.25 s is 30 frames, exactly the number
        // stepped.
        _timers.DelayByFrame(null, 0.25f, 2, () => completed++);

        Frames(30);

        Assert.Equal(1, completed);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Stopping_a_delay_by_its_handle_ends_its_runs_and_skips_its_completion()
    {
        var runs = 0;
        var completed = 0;
        var handle = _timers.DelayByFrame(() => runs++, 0.25f, 3, () => completed++);
        // 20 frames are about 0.33 s, enough for the runs at 0 and 0.25 s but not the third at 0.5
        // s.
        Frames(20);
        Assert.Equal(2, runs);

        _timers.StopTimer(handle);
        Frames(120);

        Assert.Equal(2, runs);
        Assert.Equal(0, completed);
        Assert.True(handle.IsFinished);
    }
}
