using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Views;
using StarRing.Runs;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>A battle opened in a fresh game, with handles on the HUD and the components it drives.</summary>
internal sealed class BattleFixture
{
    public const string ViewPath = "MainCanvas/MainView(Clone)";

    private BattleFixture(GameHost host)
    {
        Host = host;
        var root = host.Find(ViewPath)!;
        Hud = root.GetComponent<UIScript>()!;
        View = root.GetComponent<MainView>()!;
        Spawner = root.GetComponent<Generate>()!;
        Player = Hud.Role.GetComponent<Role>()!;
    }

    public GameHost Host { get; }

    public UIScript Hud { get; }

    public MainView View { get; }

    public Generate Spawner { get; }

    public Role Player { get; }

    public ProgressBar HpBar => Hud.Hp.GetComponent<ProgressBar>()!;

    public ProgressBar EnvBar => Hud.Env.GetComponent<ProgressBar>()!;

    /// <summary>Opens a new battle as the home view's start button does, and runs its first frame.</summary>
    public static BattleFixture Open(GameHost host)
    {
        Resources.Register("View/MainView", new Template("MainView", MainViewTemplate.Build));
        // The battle's own seed, fixed: what a test sets up does not move with the draws of whatever came before.
        RunRecorder.Choose(1, daily: false);
        UIManager.instance.OpenView("MainView", [0]);
        host.Step();
        return new BattleFixture(host);
    }

    public SceneObject SkillObject(string name) => Player.SkillGames.Find(o => o.Name == name)!;

    /// <summary>The HUD's catalogue entry of the skill named <paramref name="name"/> ("Darts", "Bull", …).</summary>
    public Skills Entry(string name) => Hud.Skills.Find(s => s.SkillsName == name)!;
}
