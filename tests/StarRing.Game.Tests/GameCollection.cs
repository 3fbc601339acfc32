namespace StarRing.Game.Tests;

/// <summary>One game host runs at a time: every test that starts one belongs here.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
