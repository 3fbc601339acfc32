using StarRing.Art;
using StarRing.Engine.Scene;

namespace StarRing.Content;

/// <summary>Every template and resource of the game, registered under the path the game loads it by.</summary>
public static class ContentCatalog
{
    public static void RegisterAll()
    {
        Resources.Register("View/HomePage", new Template("HomePage", HomePageView.Build));
        Resources.Register("View/MainView", new Template("MainView", MainViewTemplate.Build));

        // Screens still being built open as a "coming soon" panel that leads back home.
        Resources.Register("View/AchievementView", PlaceholderViews.Template("AchievementView", "成就"));
        Resources.Register("View/PropertyView", PlaceholderViews.Template("PropertyView", "属性强化"));

        DamageLabel.RegisterAll();
        ProjectileTemplates.RegisterAll();
        ObstacleTemplates.RegisterAll();
        EnemyTemplates.RegisterAll();
        BattleMusic.RegisterAll();
        SoundEffects.RegisterAll();
        HudArt.RegisterAll();
    }
}
