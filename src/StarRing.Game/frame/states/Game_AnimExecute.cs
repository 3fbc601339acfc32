namespace StarRing.Frame.States;

/// <summary>The game's state while an animation plays. Its hooks are empty: the battle HUD runs the battle's flow itself.</summary>
public sealed class Game_AnimExecute : State
{
    public Game_AnimExecute() => ID = GameStateID.AnimExecute;
}
