/*
 * Exercises a state machine whose states are registered under numeric ids. Each Probe writes its
 * Enter, Execute and Exit calls to the shared _journal, from which the tests read what ran and in
 * what order. Add registers a probe, InitState starts the machine, and only after that do
 * ChangeState and ExecuteState have an effect.
 */
using StarRing.Frame.States;

namespace StarRing.Game.Tests.Frame.States;

public sealed class StateMachineTests
{
    private readonly List<string> _journal = [];
    private readonly StateMachine _machine = new();

    private Probe Add(int id, string name = "")
    {
        var state = new Probe(this, id, name);
        _machine.AddState(state);
        return state;
    }

    [Fact]
    public void The_first_state_registered_under_an_id_keeps_it_and_removing_it_leaves_it_current()
    {
        var first = Add(1000, "first");
        // The id is taken, so this registration is ignored without an error.
        Add(1000, "second");
        Assert.Same(first, _machine.GetState(1000));

        _machine.InitState(1000);
        // Removal affects lookup by id only; the machine stays in the removed state. An unknown
        // id, as in the next call, is ignored.
        _machine.RemoveState(1000);
        _machine.RemoveState(9999);

        Assert.Null(_machine.GetState(1000));
        Assert.Same(first, _machine.CurrentState);
        Assert.True(_machine.CheckState(1000));
    }

    [Fact]
    public void An_idle_machine_ignores_everything_but_starting_on_a_registered_state()
    {
        Add(1000);
        Add(2000);

        // No state is current yet, so even a registered target is ignored, and starting on the
        // unregistered 3000 leaves the machine idle.
        _machine.ChangeState(2000);
        _machine.ExecuteState();
        _machine.InitState(3000);
        Assert.Null(_machine.CurrentState);
        Assert.False(_machine.CheckState(1000));
        Assert.Empty(_journal);

        _machine.InitState(1000);
        // Once the machine has started, InitState does nothing for another id or the current one,
        // hence the single journal entry.
        _machine.InitState(2000);
        _machine.InitState(1000);

        Assert.Equal(["enter 1000"], _journal);
        Assert.True(_machine.CheckState(1000));
        Assert.Null(_machine.PreviousState);
    }

    [Fact]
    public void Changing_exits_the_old_state_then_enters_the_new_one_which_sees_where_it_came_from()
    {
        var ready = Add(1000);
        var run = Add(2000);
        Add(4000);
        _machine.InitState(1000);
        _journal.Clear();

        // Neither the current id nor an unregistered one counts as a change: the old state is not
        // even exited.
        _machine.ChangeState(1000);
        _machine.ChangeState(3000);
        Assert.Empty(_journal);

        _machine.ChangeState(2000);
        Assert.Equal(["exit 1000", "enter 2000 from 1000"], _journal);
        Assert.Same(ready, _machine.PreviousState);
        Assert.True(_machine.CheckState(2000));

        _machine.ChangeState(4000);
        _machine.ExecuteState();
        // PreviousState reaches back one step only, so it now holds the state just left and no
        // longer the first one.
        Assert.Same(run, _machine.PreviousState);
        Assert.True(_machine.CheckState(4000));
        Assert.False(_machine.CheckState(2000));
        Assert.Equal("execute 4000", _journal[^1]);
    }

    private sealed class Probe : State
    {
        private readonly StateMachineTests _test;

        public Probe(StateMachineTests test, int id, string name)
        {
            _test = test;
            ID = id;
            Name = name;
        }

        public string Name { get; }

        public override void Enter()
        {
            var from = _test._machine.PreviousState;
            var current = _test._machine.CurrentState;
            // The machine has to update both CurrentState and PreviousState before it calls Enter;
            // a state that looks at where it came from depends on this.
            Assert.Same(this, current);
            _test._journal.Add(from == null ? $"enter {ID}" : $"enter {ID} from {from.ID}");
        }

        public override void Execute() => _test._journal.Add($"execute {ID}");

        public override void Exit() => _test._journal.Add($"exit {ID}");
    }
}
