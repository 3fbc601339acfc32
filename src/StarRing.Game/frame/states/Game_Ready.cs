namespace StarRing.Frame.States;

/// <summary>The game's state before the game starts. Its hooks are empty: the battle HUD runs the battle's flow itself.</summary>
public sealed class Game_Ready : State
{
    public Game_Ready() => ID = GameStateID.Ready;
}
