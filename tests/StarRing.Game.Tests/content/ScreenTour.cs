/*
 * Drives a started game to a named view in a chosen language, then lets a test read the captions
 * on it. InBothLanguages supplies the theory rows, Show performs the clicks, waits and direct
 * calls that open the view, and ShownLabels, DrawnSize and Bounds measure what is there.
 * ShownLabels reads the current scene, so Show has to finish first. Show expects a host still on
 * the home page.
 */
using System.Globalization;
using System.Numerics;
using StarRing.Battle;
using StarRing.Engine.Render;
using StarRing.Engine.UI;
using StarRing.Game.Tests.Battle;
using StarRing.Lang;
using StarRing.Screens;
using StarRing.Sdk.Ads;
using StarRing.Sdk.Store;
using StarRing.Testing;
using EngineScene = StarRing.Engine.Scene.Scene;

namespace StarRing.Game.Tests.Content;

/// <summary>Every screen and panel a player can see, each reached from a fresh game as a player would reach it, in
/// either language; and the captions it shows.</summary>
internal static class ScreenTour
{
    /// <summary>
    /// Each name needs a matching case in Show, which throws on one it does not know. The digit
    /// after "help " is the index of the tab to open.
    /// </summary>
    public static readonly string[] Views =
    [
        "home", "settings", "policy", "confirm", "property", "achievements", "rest", "battle", "warning", "level-up",
        "advert", "pause", "pause-settings", "end", "results", "help 0", "help 1", "help 2", "help 3",
        "history",
    ];

    /// <summary>Each view in each language.</summary>
    public static TheoryData<string, Language> InBothLanguages()
    {
        // Twenty views in two languages give 40 rows.
        var data = new TheoryData<string, Language>();
        foreach (var view in Views)
        {
            data.Add(view, Language.Chinese);
            data.Add(view, Language.English);
        }
        return data;
    }

    /// <summary>Chooses <paramref name="language"/> as the settings' buttons do, then opens <paramref name="view"/>.</summary>
    public static void Show(GameHost host, string view, Language language)
    {
        Translation.Use(language);
        // This same page object is used again after a battle by "confirm" and "history", which
        // both come back to it.
        var home = host.Find<HomePage>()!;
        switch (view)
        {
            case "home":
                break;
            case "settings":
                host.Click(home.SetUpBtn);
                host.RunSeconds(1f);
                break;
            case "policy":
                host.Click(home.PolicyBtn);
                break;
            // Matches the four help views by prefix; "help 2" is cut after its fifth character to
            // "2" and clicks Tabs[2].
            case var help when help.StartsWith("help ", StringComparison.Ordinal):
                host.Click(home.HelpBtn);
                host.Click(host.Find<HelpPage>()!.Tabs[int.Parse(help[5..], CultureInfo.InvariantCulture)]);
                break;
            // The confirmation needs a battle that was left unfinished: start one, return home,
            // then press start again. The assertion catches a second press that goes straight into
            // battle.
            case "confirm":
                host.Click(home.StartGameBtn);
                host.Step(5);
                host.Click(host.Find<UIScript>()!.Return);
                host.Step();
                host.Click(home.StartGameBtn);
                Assert.True(home.StartConfirm.ActiveSelf);
                break;
            case "property":
                host.Click(home.PropertyBtn);
                break;
            case "history":
                // One battle played to its end, so the list holds a row.
                var played = Fought(host, 3f, 0);
                host.Click(played.Hud.Return);
                host.Step();
                host.Click(home.HistoryBtn);
                Assert.True(host.Find<HistoryView>()!.Rows[0].SceneObject.ActiveInHierarchy);
                break;
            case "achievements":
                host.Click(home.AchievementBtn);
                host.Step();
                host.Click(host.Find<AttItem>()!);
                break;
            case "rest":
                // Opened by a direct call, since no click leads to it; the second that follows
                // gives the notice time to appear.
                RestNotice.Show(PlayTimeCompliance.RestText(3600));
                host.RunSeconds(1f);
                break;
            case "battle":
                BattleFixture.Open(host).Hud.AddScore(123456);
                break;
            case "warning":
                BattleFixture.Open(host).Spawner.CreateParentBody();
                host.RunSeconds(0.5f);
                break;
            case "level-up":
                BattleFixture.Open(host).Hud.AddRold(520);
                break;
            case "advert":
                // Builds on the level-up panel, where the advert button is. The click comes before
                // an advert has loaded, so the game logs an error that calling tests must expect.
                // The wait outlasts the load time by half a second, and the assertion proves the
                // overlay opened.
                var battle = BattleFixture.Open(host);
                battle.Hud.AddRold(520);
                host.Click(battle.Hud.AllMoveUpBtn);
                host.RunSeconds(AdSdk.LoadSeconds + 0.5f);
                Assert.True(host.Find<AdOverlay>()!.SceneObject.ActiveInHierarchy);
                break;
            case "pause":
                BattleFixture.Open(host);
                Pause(host);
                break;
            case "pause-settings":
                BattleFixture.Open(host);
                Pause(host);
                host.Click(host.Find<PauseMenu>()!.Settings);
                break;
            case "end":
                Fought(host, 0f, 123456);
                break;
            case "results":
                // Runs 20 seconds of battle with no added score, then opens the results from the
                // end panel, so the fatal hit has to come first.
                var fought = Fought(host, 20f, 0);
                host.Click(fought.Hud.End.GetComponent<ResultsPage>()!.OpenButton!);
                break;
            default:
                // Without this, a misspelt view would stay on the home page and its test would
                // pass for the wrong screen.
                throw new ArgumentException("no view " + view, nameof(view));
        }
        host.Step(2);
    }

    /// <summary>The captions drawn now: shown, enabled, with a text and not fully transparent.</summary>
    public static List<Label> ShownLabels()
    {
        var labels = new List<Label>();
        foreach (var root in EngineScene.Current.Roots)
        {
            // Relies on each call adding to the list, not clearing it, so that captions from all
            // roots are kept.
            root.GetComponentsInChildren(labels);
        }
        return labels.Where(l => l.IsActiveAndEnabled && !l.ShownSpan.IsEmpty && l.Color.A > 0f).ToList();
    }

    /// <summary>The height a caption's line is drawn at in logical pixels: its size under its object's scale.</summary>
    public static float DrawnSize(Label label)
    {
        var m = label.SceneObject.WorldMatrix;
        // The length of the matrix's second row is the vertical scale, whatever the rotation in
        // the plane. For size 40 at scale 0.5 turned by 30°, M21 is ±0.25 and M22 about 0.433, so
        // the length is 0.5 and the result 20.
        return label.FontSize * MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
    }

    /// <summary>A rectangle's world bounds.</summary>
    public static RectF Bounds(UIRect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // Takes the extremes of all four corners, so a turned or mirrored rectangle still gives a
        // box with no negative width or height.
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A battle played for <paramref name="seconds"/> (with <paramref name="score"/> added), then a fatal
    /// hit, up to its end panel.</summary>
    private static BattleFixture Fought(GameHost host, float seconds, int score)
    {
        var battle = BattleFixture.Open(host);
        host.RunSeconds(seconds);
        if (score > 0)
        {
            battle.Hud.AddScore(score);
        }
        // The health is read after the run, so the hit equals whatever is left by then. The wait
        // covers the death and the end panel's rise, plus a margin of 0.2 seconds.
        battle.Hud.BloodLoss(battle.HpBar.Value);
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
        return battle;
    }

    /// <summary>
    /// The key is held for one frame and released for the next, so the game sees one full press and
    /// Escape is not left down for later steps.
    /// </summary>
    private static void Pause(GameHost host)
    {
        host.Key("Escape", true);
        host.Step();
        host.Key("Escape", false);
        host.Step();
    }
}
