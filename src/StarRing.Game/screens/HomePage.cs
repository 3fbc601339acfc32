using System.Globalization;
using System.Numerics;
using StarRing.Content;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Views;
using StarRing.Lang;
using StarRing.Persistence;
using StarRing.Runs;

namespace StarRing.Screens;

/// <summary>
/// The home view: opened at start-up and on the way back from every other screen. It starts a new battle or
/// continues the paused one, leads to the property and achievement views, and holds the settings panel that
/// slides in from the right with the player's settings (see <see cref="SettingsSheet"/>). Its first opening also makes sure
/// the "Config" and "Achievement" files exist.
/// </summary>
public sealed class HomePage : BaseUI, IPointerClickHandler
{
    /// <summary>How far the settings panel moves each physics step; a fixed distance, so the slide takes the same
    /// number of steps on every machine.</summary>
    private const float SlideStep = 20f;

    public Button StartGameBtn = null!;
    public Button SetUpBtn = null!;
    public Button PolicyBtn = null!;
    public Button AchievementBtn = null!;
    public Button SetUpOff = null!;
    public Button ContinueBtn = null!;
    public Button PropertyBtn = null!;

    /// <summary>Opens the help page.</summary>
    public Button HelpBtn = null!;

    /// <summary>The question asked before a new battle replaces a paused one, with its two answers.</summary>
    public SceneObject StartConfirm = null!;
    public Button ConfirmStartBtn = null!;
    public Button CancelStartBtn = null!;

    /// <summary>The seed of the battles started here, the daily run, and the run history.</summary>
    public SeedBox SeedBox = null!;
    public Button DailyBtn = null!;
    public Button HistoryBtn = null!;

    /// <summary>Whether the battle about to start (perhaps after the question) is the daily run.</summary>
    private bool _daily;

    /// <summary>The settings panel that slides.</summary>
    public SceneObject SetUpPel = null!;

    /// <summary>The settings' controls on the sliding panel.</summary>
    public SettingsSheet Settings = null!;

    /// <summary>The panel's closed position: its local position when the view was set up.</summary>
    public Vector2 SetUpVector;

    /// <summary>The panel's motion: 0 sliding open, 1 sliding closed, 2 at rest (open or closed).</summary>
    public int SetUpNum = 2;

    public override void OnInit()
    {
        StartGameBtn.AddListener(StartGameBtnClick);
        SetUpBtn.AddListener(SetUpBtnClick);
        PolicyBtn.AddListener(PolicyBtnClick);
        AchievementBtn.AddListener(AchievementBtnClick);
        PropertyBtn.AddListener(PropertyBtnClick);
        HelpBtn.AddListener(HelpBtnClick);
        SetUpOff.AddListener(SetUpOffClick);
        ContinueBtn.AddListener(ContinueBtnClick);
        ConfirmStartBtn.AddListener(StartNewBattle);
        CancelStartBtn.AddListener(() => StartConfirm.SetActive(false));
        DailyBtn.AddListener(DailyBtnClick);
        HistoryBtn.AddListener(HistoryBtnClick);

        Settings.Load();
        Display.Load(Settings.Prefs);
        Translation.Load(Settings.Prefs);
        // Missing, empty or unreadable: the default record is written (an unreadable one is moved aside first).
        AchievementFile.EnsureExists();
        // The home view opens first at start-up, so this is where the kept volumes reach the buses.
        Settings.ApplyVolumes();

        SetUpVector = new Vector2(SetUpPel.LocalPosition.X, SetUpPel.LocalPosition.Y);
    }

    /// <summary>Empty: the continue button keeps its state. Otherwise 0 shows it (a battle is paused) and anything
    /// else hides it (the battle ended). While it shows it has the highlight, since going back is what a player
    /// who left a battle most likely wants.</summary>
    public override void OnOpen(object[] data)
    {
        if (data.Length > 0)
        {
            ContinueBtn.SceneObject.SetActive(Convert.ToInt32(data[0], CultureInfo.InvariantCulture) == 0);
        }
        UiKit.SetPrimary(StartGameBtn, !BattlePaused);
        StartConfirm.SetActive(false);
        // The pause's panel may have changed the settings since the sheet last read them.
        Settings.Load();
    }

    public override void OnClose()
    {
    }

    /// <summary>A new battle; with one paused, only once the player has agreed to throw it away.</summary>
    public void StartGameBtnClick()
    {
        _daily = false;
        AskOrStart();
    }

    /// <summary>The daily run: a battle whose seed is the date's (<see cref="RunRecorder.DailySeed"/>).</summary>
    public void DailyBtnClick()
    {
        _daily = true;
        AskOrStart();
    }

    public void HistoryBtnClick()
    {
        SetUpNum = 1;
        UIManager.instance.CloseView("HomePage");
        UIManager.instance.OpenView("HistoryView", []);
    }

    private void AskOrStart()
    {
        if (BattlePaused)
        {
            StartConfirm.SetActive(true);
            return;
        }
        StartNewBattle();
    }

    public void StartNewBattle()
    {
        StartConfirm.SetActive(false);
        SetUpNum = 1;
        if (_daily && RunRecorder.Current is { } recorder)
        {
            RunRecorder.Choose(RunRecorder.DailySeed(recorder.Day), daily: true);
        }
        else
        {
            RunRecorder.Choose(SeedBox.Seed, daily: false);
        }
        UIManager.instance.CloseView("HomePage");
        UIManager.instance.OpenView("MainView", [0]);
    }

    public void SetUpBtnClick() => SetUpNum = 0;

    /// <summary>No game logic: the template shows the policy text on this button's press.</summary>
    public void PolicyBtnClick()
    {
    }

    public void AchievementBtnClick()
    {
        SetUpNum = 1;
        UIManager.instance.CloseView("HomePage");
        UIManager.instance.OpenView("AchievementView", []);
    }

    public void PropertyBtnClick()
    {
        SetUpNum = 1;
        UIManager.instance.CloseView("HomePage");
        UIManager.instance.OpenView("PropertyView", []);
    }

    public void HelpBtnClick()
    {
        SetUpNum = 1;
        UIManager.instance.CloseView("HomePage");
        UIManager.instance.OpenView("HelpPage", []);
    }

    public void SetUpOffClick() => SetUpNum = 1;

    /// <summary>Back to the paused battle. The panel is left as it is: continuing is not leaving for another screen
    /// through the panel's way out.</summary>
    public void ContinueBtnClick()
    {
        UIManager.instance.CloseView("HomePage");
        UIManager.instance.OpenView("MainView", [1]);
    }

    /// <summary>Slides the settings panel closed; wired to a control of the template.</summary>
    public void ExitPage() => SetUpNum = 1;

    /// <summary>A click on the view that no button took closes the settings panel.</summary>
    public void OnPointerClick(PointerEvent e) => SetUpNum = 1;

    protected override void PhysicsStep()
    {
        switch (SetUpNum)
        {
            case 1:
            {
                var x = SetUpPel.LocalPosition.X + SlideStep;
                SetUpPel.LocalPosition = new Vector3(x, 0f, 0f);
                if (x >= SetUpVector.X)
                {
                    SetUpPel.LocalPosition = new Vector3(SetUpVector.X, SetUpVector.Y, 0f);
                    SetUpNum = 2;
                }
                break;
            }
            case 0:
            {
                var x = SetUpPel.LocalPosition.X - SlideStep;
                SetUpPel.LocalPosition = new Vector3(x, 0f, 0f);
                var open = SetUpVector.X - PanelWidth;
                if (x <= open)
                {
                    SetUpPel.LocalPosition = new Vector3(open, 0f, 0f);
                    SetUpNum = 2;
                }
                break;
            }
        }
    }

    /// <summary>A battle was left running: the continue button shows.</summary>
    private bool BattlePaused => ContinueBtn.SceneObject.ActiveSelf;

    private float PanelWidth => SetUpPel.GetComponent<UIRect>()?.Size.X ?? 0f;
}
