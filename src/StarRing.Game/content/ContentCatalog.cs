using StarRing.Art;
using StarRing.Audio;
using StarRing.Engine.Audio;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Services;

namespace StarRing.Content;

/// <summary>Every template and resource of the game, registered under the path the game loads it by.</summary>
public static class ContentCatalog
{
    public static void RegisterAll()
    {
        Resources.Register("View/HomePage", new Template("HomePage", HomePageView.Build));
        Resources.Register("View/MainView", new Template("MainView", MainViewTemplate.Build));
        Resources.Register("View/AchievementView", new Template("AchievementView", AchievementViewTemplate.Build));
        Resources.Register("View/PropertyView", new Template("PropertyView", PropertyViewTemplate.Build));
        Resources.Register("View/HelpPage", new Template("HelpPage", HelpPanel.Build));
        Resources.Register("View/HistoryView", new Template("HistoryView", HistoryViewTemplate.Build));
        Resources.Register("Prefabs/AttItem", new Template("AttItem", AchievementViewTemplate.BuildItem));

        DamageLabel.RegisterAll();
        ProjectileTemplates.RegisterAll();
        ObstacleTemplates.RegisterAll();
        EnemyTemplates.RegisterAll();
        BattleMusic.RegisterAll();
        SoundEffects.RegisterAll();
        // A sound player of the sound service: the engine's player, then the service's handle on it.
        Resources.Register(GameSounds.PlayerTemplatePath, new Template("SoundItem", root =>
        {
            root.AddComponent<AudioPlayer>();
            root.AddComponent<SoundItem>();
        }));
        Button.AnyClicked = () => GameSounds.Play(Sfx.Button);
        HudArt.RegisterAll();
    }
}
