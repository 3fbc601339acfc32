namespace StarRing.Frame.States;

/// <summary>The IDs of the game's four states in <see cref="GameManager"/>'s machine.</summary>
public static class GameStateID
{
    public const int Ready = 1000;
    public const int GameRun = 2000;
    public const int AnimExecute = 3000;
    public const int GameEnd = 4000;
}
