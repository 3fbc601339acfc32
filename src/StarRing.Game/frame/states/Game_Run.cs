namespace StarRing.Frame.States;

/// <summary>The game's state while the game runs. Its hooks are empty: the battle HUD runs the battle's flow itself.</summary>
public sealed class Game_Run : State
{
    public Game_Run() => ID = GameStateID.GameRun;
}
