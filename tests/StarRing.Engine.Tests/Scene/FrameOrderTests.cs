/*
 * Pins down the order in which a frame calls components: first ticks, physics steps, frame
 * callbacks, routines, then the after-frame callbacks, with parents before children and siblings
 * in order. Recorder components append "name.phase" lines to a shared journal; tests run single
 * frames through the game loop, filter the journal by suffix and compare it with the expected
 * order. The physics step is 0.02 s and leftover time carries over, so the length passed to a
 * frame decides whether physics lines appear. Several tests change the tree between or during
 * frames to check that the order still follows it.
 */
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;

namespace StarRing.Engine.Tests.Scene;

public sealed class FrameOrderTests : EngineTest
{
    [Fact]
    public void A_frame_with_one_physics_step_runs_the_phases_in_order()
    {
        var journal = new List<string>();
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.Journal = journal;
        journal.Clear();

        // Gets the first tick out of the way, so it does not appear in the frame compared below.
        GameLoop.RunFrame(0.02f);
        r.StartRoutine(r.Ticker(0f));
        // Starting the routine already ran it once up to its wait; that entry must go too.
        journal.Clear();
        GameLoop.RunFrame(0.02f);

        Assert.Equal(["a.physics", "a.frame", "a.routine", "a.after"], journal);
    }

    [Theory]
    [InlineData(0.02f, "a.first a.physics a.frame a.after")]
    [InlineData(0.01f, "a.first a.frame a.after")]
    public void The_first_tick_comes_before_the_first_callback_of_any_kind(float dt, string expected)
    {
        var journal = new List<string>();
        var o = new SceneObject("a");
        o.AddComponent<Recorder>().Journal = journal;
        journal.Clear();

        GameLoop.RunFrame(dt);

        Assert.Equal(expected, string.Join(' ', journal));
    }

    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(1f / 60f, 0)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 5)]
    [InlineData(0.5f, 5)]
    public void Physics_steps_per_frame_follow_the_accumulated_time(float dt, int steps)
    {
        GameLoop.RunFrame(dt);
        Assert.Equal(steps, GameLoop.LastFrameSteps);
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_run_fifty_steps()
    {
        var total = 0;
        for (var i = 0; i < 60; i++)
        {
            GameLoop.RunFrame(1f / 60f);
            total += GameLoop.LastFrameSteps;
        }
        // One second holds 50 steps. No single frame here is long enough for a step, so the
        // leftovers must add up without rounding losing the last one.
        Assert.Equal(50, total);
    }

    [Fact]
    public void Frame_callbacks_follow_hierarchy_order()
    {
        var journal = new List<string>();
        var root = new SceneObject("root");
        var b = new SceneObject("b", root);
        var a = new SceneObject("a", root);
        var b1 = new SceneObject("b1", b);
        foreach (var o in new[] { root, b, a, b1 })
        {
            o.AddComponent<Recorder>().Journal = journal;
        }
        GameLoop.RunFrame(0.01f);
        journal.Clear();

        // Lifting a and then b leaves a before b, the reverse of how they were made, and b1 moves
        // along with its parent.
        a.SetAsLastSibling();
        b.SetAsLastSibling();
        GameLoop.RunFrame(0.01f);

        Assert.Equal(["root.frame", "a.frame", "b.frame", "b1.frame"], journal.Where(j => j.EndsWith(".frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void Behaviour_that_arrives_deep_in_a_quiet_subtree_is_called_in_hierarchy_order()
    {
        // Walks pass over subtrees with nothing to call; behaviour added or moved into one must still be reached.
        var journal = new List<string>();
        var battle = new SceneObject("battle");
        var enemy = new SceneObject("enemy", battle);
        var bar = new SceneObject("bar", new SceneObject("overlay", enemy));
        var loose = new SceneObject("loose");
        var after = new SceneObject("after", battle);
        foreach (var o in new[] { loose, after })
        {
            o.AddComponent<Recorder>().Journal = journal;
        }
        // Lets the walks run once while enemy's subtree has nothing to call, so the later
        // additions meet whatever they have remembered about it.
        GameLoop.RunFrame(0.02f);

        bar.AddComponent<Recorder>().Journal = journal;
        loose.SetParent(new SceneObject("slot", enemy));
        // Takes in the changes and bar's first tick before the journal is cleared for the compared
        // frame.
        GameLoop.RunFrame(0.02f);
        journal.Clear();
        GameLoop.RunFrame(0.02f);

        // The overlay holding bar was made before the slot holding loose, and both lie under
        // enemy, which comes before its sibling after.
        Assert.Equal(["bar.physics", "loose.physics", "after.physics", "bar.frame", "loose.frame", "after.frame"],
            journal.Where(j => j.EndsWith(".frame", StringComparison.Ordinal) || j.EndsWith(".physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_walks_follow_the_tree_as_it_changes_between_frames_and_while_they_run()
    {
        // The walks keep a list per kind of callback; hiding, disabling, moving and destroying, before a frame or by
        // a callback within it, must give the calls the tree itself gives.
        var journal = new List<string>();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        var b1 = new SceneObject("b1", b);
        var b2 = new SceneObject("b2", b);
        var c = new SceneObject("c", root);
        var recorders = new[] { root, a, b, b1, b2, c }.ToDictionary(o => o.Name, o =>
        {
            var r = o.AddComponent<Recorder>();
            r.Journal = journal;
            return r;
        });
        // Runs one frame with one physics step and returns the names called, in order. It also
        // demands that physics and frame callbacks visited the same objects; the cuts of 8 and 6
        // characters take off ".physics" and ".frame".
        string Frame()
        {
            journal.Clear();
            GameLoop.RunFrame(0.02f);
            var physics = journal.Where(j => j.EndsWith(".physics", StringComparison.Ordinal)).Select(j => j[..^8]);
            var frame = journal.Where(j => j.EndsWith(".frame", StringComparison.Ordinal)).Select(j => j[..^6]);
            Assert.Equal(physics, frame);
            return string.Join(' ', frame);
        }

        Assert.Equal("root a b b1 b2 c", Frame());
        b.SetActive(false);
        recorders["c"].Enabled = false;
        Assert.Equal("root a", Frame());
        b.SetActive(true);
        recorders["c"].Enabled = true;
        a.SetParent(b2);
        // a now follows b2, its new parent, and c is back in its old place.
        Assert.Equal("root b b1 b2 a c", Frame());

        // Within the walk: b hides c, which comes later, destroys its own first child and shows a hidden one.
        var shown = new SceneObject("shown", b2);
        shown.AddComponent<Recorder>().Journal = journal;
        // Gives the new object its first tick while it is visible. A component that has not
        // started yet would wait for the next frame and could not join the walk below.
        Frame();
        shown.SetActive(false);
        recorders["b"].OnFrame = _ =>
        {
            c.SetActive(false);
            b1.DestroyNow();
            shown.SetActive(true);
        };
        journal.Clear();
        // 0.01 s is too short for a physics step, so the changes happen inside the frame walk.
        GameLoop.RunFrame(0.01f);
        // c and b1 lay ahead of the walk and are not called, while shown, also ahead, is called in
        // the same pass.
        Assert.Equal("root b b2 a shown", string.Join(' ', journal.Where(j => j.EndsWith(".frame", StringComparison.Ordinal)).Select(j => j[..^6])));
        recorders["b"].OnFrame = null;
        Assert.Equal("root b b2 a shown", Frame());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void The_walks_keep_hierarchy_order_through_many_changes_between_frames(int changesPerFrame)
    {
        // The walks' lists follow each change in place rather than walking the tree again; after any mix of new
        // objects, moves, lifts to the top, destructions and new components (a few a frame, or more than the lists
        // follow one by one) every walk must call in the order the tree itself gives.
        var journal = new List<string>();
        // A fixed seed makes the same changes in each run, so a failure can be repeated.
        var random = new Random(7);
        var objects = new List<SceneObject>();
        var made = 0;
        // Makes an object, with a recorder if asked, and remembers it for later picks. Destroyed
        // ones stay in the list and are filtered out by Exists.
        SceneObject Make(SceneObject? parent, bool behaves)
        {
            var o = new SceneObject("o" + made++, parent);
            if (behaves)
            {
                o.AddComponent<Recorder>().Journal = journal;
            }
            objects.Add(o);
            return o;
        }
        // The middle root has no recorder, so one top branch starts from an object with nothing to
        // call.
        var roots = new[] { Make(null, true), Make(null, false), Make(null, true) };
        for (var i = 0; i < 30; i++)
        {
            // About two in three get a recorder; the rest leave gaps that the walks must pass
            // over.
            Make(objects[random.Next(objects.Count)], random.Next(3) > 0);
        }
        // The reference order, taken from the tree itself: an object's recorders first, then its
        // children from first to last, depth first.
        void Visit(SceneObject o, List<string> order)
        {
            order.AddRange(o.Components.OfType<Recorder>().Select(r => r.Name));
            for (var i = 0; i < o.ChildCount; i++)
            {
                Visit(o.GetChild(i), order);
            }
        }

        for (var frame = 0; frame < 60; frame++)
        {
            for (var change = 0; change < changesPerFrame; change++)
            {
                var live = objects.Where(o => o.Exists).ToList();
                var o = live[random.Next(live.Count)];
                switch (random.Next(5))
                {
                    case 0:
                        Make(o, random.Next(3) > 0);
                        break;
                    case 1:
                        var parent = live[random.Next(live.Count)];
                        var cycle = false;
                        // Climbs from the new parent to the top. Meeting o on the way means the
                        // parent is o or lies below it, and the move would close a loop, so it is
                        // skipped.
                        for (var p = parent; p != null; p = p.Parent)
                        {
                            cycle |= p == o;
                        }
                        if (!cycle)
                        {
                            o.SetParent(parent);
                        }
                        break;
                    case 2:
                        o.SetAsLastSibling();
                        break;
                    // The three starting objects are not destroyed directly. New objects are made
                    // under a parent, so whatever stands at the top is one of these three, and
                    // there is something left to pick from. For them the choice falls through to
                    // the default case.
                    case 3 when !roots.Contains(o):
                        o.DestroyNow();
                        break;
                    default:
                        // At most one recorder per object, so a name appears once in each phase.
                        if (!o.Components.OfType<Recorder>().Any())
                        {
                            o.AddComponent<Recorder>().Journal = journal;
                        }
                        break;
                }
            }
            journal.Clear();
            // One physics step long, so the three phases can be compared with the same list.
            GameLoop.RunFrame(0.02f);
            var expected = new List<string>();
            foreach (var root in Engine.Scene.Scene.Current.Roots)
            {
                Visit(root, expected);
            }
            Assert.Equal(expected, journal.Where(j => j.EndsWith(".physics", StringComparison.Ordinal)).Select(j => j[..^8]));
            Assert.Equal(expected, journal.Where(j => j.EndsWith(".frame", StringComparison.Ordinal)).Select(j => j[..^6]));
            Assert.Equal(expected, journal.Where(j => j.EndsWith(".after", StringComparison.Ordinal)).Select(j => j[..^6]));
        }
    }

    [Fact]
    public void A_component_marked_to_run_late_sees_what_its_children_did_in_the_same_pass()
    {
        var journal = new List<string>();
        var root = new SceneObject("root");
        root.AddComponent<LateRecorder>().Journal = journal;
        var child = new SceneObject("child", root);
        child.AddComponent<Recorder>().Journal = journal;
        GameLoop.RunFrame(0.01f);
        // The first frame took the first ticks; the next reaches 0.02 s and brings a physics step,
        // which is why physics lines are filtered out below.
        journal.Clear();

        GameLoop.RunFrame(0.01f);

        // By hierarchy the root would come before its child. The delay holds within a phase: the
        // root's late frame callback still precedes the child's after-frame one.
        Assert.Equal(["child.frame", "root.late-frame", "child.after", "root.late-after"], journal.Where(j => !j.EndsWith("physics", StringComparison.Ordinal)));
    }

    [RunLate]
    private sealed class LateRecorder : Component
    {
        /// <summary>
        /// Starts as an empty list, so a callback before a test assigns the shared journal has
        /// somewhere to write.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        protected internal override void Frame() => Journal.Add($"{Name}.late-frame");

        protected internal override void AfterFrame() => Journal.Add($"{Name}.late-after");
    }

    [Fact]
    public void A_component_made_during_a_frame_starts_on_the_next_frame_before_its_first_frame_callback()
    {
        var journal = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        spawner.Journal = journal;
        spawner.OnFrame = s =>
        {
            // Unhooks itself first, so just one child is made.
            s.OnFrame = null;
            new SceneObject("child").AddComponent<Recorder>().Journal = journal;
        };
        GameLoop.RunFrame(0.01f);
        // The child exists by now but gets no callback in the frame it was made in, not even the
        // after-frame one.
        Assert.Equal(["spawner.first", "spawner.frame", "spawner.after"], journal);

        journal.Clear();
        GameLoop.RunFrame(0.01f);
        // The two frames of 0.01 s add up to a physics step, and the child's first tick comes
        // before it, even ahead of the older spawner's physics callback.
        Assert.Equal(["child.first", "spawner.physics", "child.physics", "spawner.frame", "child.frame", "spawner.after", "child.after"], journal);
    }

    /// <summary>
    /// The expected pattern is needed because the failure is logged as an error, which the test
    /// would otherwise be failed for.
    /// </summary>
    [Fact, ExpectErrors("Recorder.Frame failed")]
    public void A_failing_callback_is_logged_with_its_path_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        var bad = new SceneObject("Bad", parent).AddComponent<Recorder>();
        bad.Journal = journal;
        bad.OnFrame = _ => throw new InvalidOperationException("boom");
        new SceneObject("Good").AddComponent<Recorder>().Journal = journal;

        GameLoop.RunFrame(0.01f);

        // Good comes after Bad in the hierarchy, so its frame callback shows that the walk went on
        // past the exception.
        Assert.Contains("Good.frame", journal);
        // The failing component is not switched off: it still gets the later callback of the same
        // frame.
        Assert.Contains("Bad.after", journal);
        // The log line must carry both the object's path from its root and the exception's own
        // message.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Parent/Bad", StringComparison.Ordinal) && e.Message.Contains("boom", StringComparison.Ordinal));
    }
}
