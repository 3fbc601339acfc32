/*
 * Drives the GameManager singleton through its life: idle, started by Init, and cleared by
 * ResetGame. Init builds a state machine and hooks it to the frame loop, so the current state
 * executes as frames run. A CountingState added to the machine under an unused ID reveals how
 * often that happens and whether a state was exited.
 */
using StarRing.Frame.Services;
using StarRing.Frame.States;

namespace StarRing.Game.Tests.Frame.Services;

public sealed class GameManagerTests : FrameTest
{
    private readonly GameManager _manager;

    /// <summary>
    /// The base constructor has already reset the game's statics, so this fetches a manager without
    /// state from an earlier test.
    /// </summary>
    public GameManagerTests() => _manager = GameManager.instance;

    [Fact]
    public void A_fresh_manager_is_idle_with_its_starting_values()
    {
        Frames(3);

        Assert.Null(_manager.GameStateMachine);
        Assert.Null(_manager.UpdateAction);
        Assert.True(_manager.HasRecycle);
        Assert.Equal(300, _manager.PlayerHP);
        Assert.Equal(20, _manager.PlayerATK);
    }

    [Fact]
    public void Init_starts_a_machine_of_the_four_game_states_in_ready()
    {
        _manager.Init();

        var machine = _manager.GameStateMachine!;
        Assert.True(machine.CheckState(GameStateID.Ready));
        Assert.Null(machine.PreviousState);
        // GetState takes the raw number of a state; the four run from 1000 to 4000 in steps of a
        // thousand.
        Assert.IsType<Game_Ready>(machine.GetState(1000));
        Assert.IsType<Game_Run>(machine.GetState(2000));
        Assert.IsType<Game_AnimExecute>(machine.GetState(3000));
        Assert.IsType<Game_End>(machine.GetState(4000));
        Assert.Equal(4, machine.dictionary.Count);
    }

    [Fact]
    public void The_current_state_executes_once_per_frame_until_the_game_is_reset()
    {
        _manager.Init();
        var probe = new CountingState { ID = 5000 };
        _manager.GameStateMachine!.AddState(probe);
        _manager.GameStateMachine.ChangeState(5000);

        Frames(3);
        Assert.Equal(3, probe.Executed);

        _manager.ResetGame();
        Frames(3);
        // The count stays at 3, which shows that the reset also detached the old machine from the
        // frame loop.
        Assert.Equal(3, probe.Executed);
        Assert.Null(_manager.GameStateMachine);
        Assert.Null(_manager.UpdateAction);
    }

    [Fact]
    public void Init_again_replaces_the_machine_without_exiting_its_state()
    {
        _manager.Init();
        var probe = new CountingState { ID = 5000 };
        var old = _manager.GameStateMachine!;
        old.AddState(probe);
        old.ChangeState(5000);

        _manager.Init();
        Frames(2);

        Assert.NotSame(old, _manager.GameStateMachine);
        Assert.True(_manager.GameStateMachine!.CheckState(GameStateID.Ready));
        // Zero exits means the old machine is dropped without leaving its state, so a state cannot
        // rely on Exit for cleanup when Init runs again.
        Assert.Equal(0, probe.Exited);
        Assert.Equal(0, probe.Executed);
    }

    private sealed class CountingState : State
    {
        public int Executed { get; private set; }

        public int Exited { get; private set; }

        public override void Execute() => Executed++;

        public override void Exit() => Exited++;
    }
}
