using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Services;

namespace StarRing.Content;

/// <summary>
/// The scene the game boots into: the start-up object carrying <see cref="GameStart"/>, the main canvas that every
/// view is made under (the whole 1080 × 1920 logical screen, centred on the origin) and the root of the sound
/// players. Everything else is opened from here by name.
/// </summary>
public static class FirstScene
{
    public static void Build()
    {
        ContentCatalog.RegisterAll();
        var canvas = new SceneObject("MainCanvas");
        canvas.AddComponent<UIRect>().Size = new Vector2(1080, 1920);
        Effects.SaveNotice.Build(canvas);
        FocusKit.BuildRing(canvas);

        _ = new SceneObject("SoundRoot");

        new SceneObject("GameStart").AddComponent<GameStart>();

        // The store login and the play-time compliance start by themselves once this object exists.
        new SceneObject("CommonLogin").AddComponent<Services.CommonLogin>();

        // The advert controller with its presenter, which keeps a rewarded advert loaded from the start.
        var adverts = new SceneObject("AdController");
        var myAd = adverts.AddComponent<MyAd>();
        adverts.AddComponent<AdController>().ad = myAd;
    }
}
