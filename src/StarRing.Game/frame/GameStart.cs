using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Frame.Views;

namespace StarRing.Frame;

/// <summary>Brings the game up on its first tick: catalogue, view manager, sound, then the home view.</summary>
public sealed class GameStart : Component
{
    protected override void FirstTick()
    {
        ResourcesManager.instance.Init();
        UIManager.instance.Init();
        SoundManager.instance.Init();
        UIManager.instance.OpenView("HomePage", []);
    }
}
