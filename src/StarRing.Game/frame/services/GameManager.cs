using StarRing.Frame.States;

namespace StarRing.Frame.Services;

/// <summary>
/// Owns the game's state machine (ready, running, animation, end) and executes its current state once per frame.
/// Idle until <see cref="Init"/> and again after <see cref="ResetGame"/>; whoever holds the machine makes the
/// transitions.
/// </summary>
public sealed class GameManager : SingletonComponent<GameManager>
{
    public StateMachine? GameStateMachine;

    /// <summary>What runs each frame, if anything.</summary>
    public Action? UpdateAction;

    public bool HasRecycle = true;
    public int PlayerHP = 300;
    public int PlayerATK = 20;

    /// <summary>A fresh machine started in the ready state. An earlier machine is dropped as it stands: its current
    /// state is not exited.</summary>
    public void Init()
    {
        GameStateMachine = null;
        UpdateAction = null;
        InitGameMachine();
        StartGame();
    }

    internal void InitGameMachine()
    {
        GameStateMachine = new StateMachine();
        GameStateMachine.AddState(new Game_Ready());
        GameStateMachine.AddState(new Game_Run());
        GameStateMachine.AddState(new Game_AnimExecute());
        GameStateMachine.AddState(new Game_End());
        UpdateAction = () => GameStateMachine?.ExecuteState();
    }

    public void StartGame() => GameStateMachine?.InitState(GameStateID.Ready);

    /// <summary>Drops the machine and the per-frame work; no state is exited.</summary>
    public void ResetGame()
    {
        GameStateMachine = null;
        UpdateAction = null;
    }

    protected override void Frame() => UpdateAction?.Invoke();
}
