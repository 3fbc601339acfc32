using StarRing.Engine;
using StarRing.Engine.Audio;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;
using StarRing.Services;

namespace StarRing.Battle;

/// <summary>
/// The battle's pause. Escape, P or the pad's Start stops the battle where it stands and shows the pause menu over
/// it; the same keys or the pad's B, or its resume button, let it go on (from its settings panel they first go back
/// to the menu). Settings changed there are taken by the battle at once. The pause stops the game's clock itself
/// (<see cref="GameLoop.Paused"/>) rather than asking each part of the battle to wait: every timer, routine and
/// delayed call of the battle, the advert's retries and the store's play-time count that one clock, so nothing can
/// be forgotten and the battle goes on exactly as if the pause had never been. (The HUD's own wait for the advert
/// counts frames, not time, but it runs only under an open offer, where there is no pause.) The music ducks
/// meanwhile.
/// <para>There is no pause while an offer, the advert, the moment after the fatal hit or the end panel holds the
/// battle already: those have their own ways on. The restart and leave buttons let the clock go first and then take
/// the end panel's restart and the return button's way home, so the battle waits at home as it always has.</para>
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The music's share of its volume while the battle is paused.</summary>
    public const float DuckedMusic = 0.3f;

    public UIScript Hud = null!;

    /// <summary>The menu with its shade over the whole screen; shown exactly while the battle is paused.</summary>
    public SceneObject Menu = null!;

    public Button Resume = null!;

    public Button Settings = null!;

    /// <summary>The settings panel over the menu, and its way back to the menu.</summary>
    public SceneObject SettingsCard = null!;

    public SettingsSheet Sheet = null!;

    public Button SettingsDone = null!;

    public Button Restart = null!;

    public Button Home = null!;

    private float _musicVolume = 1f;
    private BattleAdPresenter? _presenter;

    public bool IsPaused => Menu.ActiveSelf;

    /// <summary>An offer, the advert, the moment after the fatal hit or the end panel holds the battle: no pause,
    /// and no skill key either, as their panels keep every click from the battle behind them.</summary>
    public bool HeldOtherwise => Hud.IsOver || Hud.AddSkill.ActiveSelf || (_presenter ??= Hud.Ad.GetComponent<BattleAdPresenter>()!).IsShowing;

    protected override void FirstTick()
    {
        Resume.AddListener(ResumeClick);
        Settings.AddListener(SettingsClick);
        SettingsDone.AddListener(() => SettingsCard.SetActive(false));
        Sheet.Changed = SettingsChanged;
        Restart.AddListener(RestartClick);
        Home.AddListener(HomeClick);
    }

    protected override void Frame()
    {
        if (IsPaused)
        {
            // Escape and B pressed the menu's own way back already, through the focus (see PausePanel); what is
            // left here is P and Start, which leave the pause whatever has the focus.
            if (TakeToggle() | Input.TakePress("Pad.B"))
            {
                if (SettingsCard.ActiveSelf)
                {
                    // Back out of the settings first, to the menu they were opened from.
                    SettingsCard.SetActive(false);
                }
                else
                {
                    ResumeClick();
                }
            }
            return;
        }
        // A press while something else holds the battle is theirs, and gone by the next frame.
        if (!HeldOtherwise && TakeToggle())
        {
            Pause();
        }
    }

    /// <summary>Stops the battle's clock and shows the menu.</summary>
    public void Pause()
    {
        if (IsPaused || HeldOtherwise)
        {
            return;
        }
        GameLoop.Paused = true;
        Menu.SetActive(true);
        _musicVolume = AudioSystem.BusVolume(AudioBus.Music);
        AudioSystem.SetBusVolume(AudioBus.Music, _musicVolume * DuckedMusic);
    }

    /// <summary>Hides the menu and lets the battle's clock run on from where it stopped.</summary>
    public void ResumeClick()
    {
        if (!IsPaused)
        {
            return;
        }
        SettingsCard.SetActive(false);
        Menu.SetActive(false);
        GameLoop.Paused = false;
        AudioSystem.SetBusVolume(AudioBus.Music, _musicVolume);
    }

    /// <summary>The files as they stand now: the home view's sheet may have changed them since the last showing.</summary>
    private void SettingsClick()
    {
        Sheet.Load();
        SettingsCard.SetActive(true);
    }

    /// <summary>The battle takes a changed setting at once. The music volume set meanwhile is the one to come back
    /// to, heard ducked until then.</summary>
    private void SettingsChanged()
    {
        GetComponent<MainView>()!.ApplySettings();
        _musicVolume = Sheet.Prefs.MusicVolume;
        AudioSystem.SetBusVolume(AudioBus.Music, _musicVolume * DuckedMusic);
    }

    private void RestartClick()
    {
        ResumeClick();
        Hud.RestartClick();
    }

    private void HomeClick()
    {
        ResumeClick();
        Hud.ReturnClick();
    }

    private static bool TakeToggle() => Input.TakePress("Escape") | Input.TakePress("P") | Input.TakePress("Pad.Start");
}
