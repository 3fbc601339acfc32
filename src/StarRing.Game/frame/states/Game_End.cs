namespace StarRing.Frame.States;

/// <summary>The game's state once the game is over. Its hooks are empty: the battle HUD runs the battle's flow itself.</summary>
public sealed class Game_End : State
{
    public Game_End() => ID = GameStateID.GameEnd;
}
