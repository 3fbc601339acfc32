namespace StarRing.Engine.Tests;

/// <summary>The engine keeps one current scene and one clock, so its tests run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
