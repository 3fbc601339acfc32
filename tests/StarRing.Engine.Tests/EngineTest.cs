namespace StarRing.Engine.Tests;

/// <summary>Base of engine tests: each test starts on a fresh scene with seed 1.</summary>
[Collection("Engine")]
public abstract class EngineTest
{
    protected const float Dt = 1f / 60f;

    protected EngineTest() => GameLoop.Reset(1);

    protected static void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++)
        {
            GameLoop.RunFrame(dt);
        }
    }
}
