using System.Numerics;
using StarRing.Engine;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame;

namespace StarRing.Game.Tests.Frame;

/// <summary>A bare game frame: fresh engine and services, a main canvas and a sound root, no views registered.</summary>
[Collection("Game")]
public abstract class FrameTest
{
    protected FrameTest()
    {
        GameLoop.Reset(1);
        GameStatics.ResetAll();
        Canvas = new SceneObject("MainCanvas");
        Canvas.AddComponent<UIRect>().Size = new Vector2(1080, 1920);
        SoundRoot = new SceneObject("SoundRoot");
    }

    protected SceneObject Canvas { get; }

    protected SceneObject SoundRoot { get; }

    protected static void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            GameLoop.RunFrame(1f / 60f);
        }
    }
}
