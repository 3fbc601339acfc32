using StarRing.Content;
using StarRing.Engine.Audio;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Lang;
using StarRing.Persistence;

namespace StarRing.Screens;

/// <summary>
/// The player's settings as one set of controls, the same on the home view's sheet and over the paused battle:
/// the three switches kept in "Config", the screen shake, the two volumes and the language kept in the preferences
/// file. Every change is written at once; the volumes and the language apply at once, and <see cref="Changed"/>
/// lets a battle under the panel take the rest at once too.
/// </summary>
public sealed partial class SettingsSheet : Component
{
    public Button MusicBtn = null!;
    public Button HurtBtn = null!;
    public Button RockerBtn = null!;

    /// <summary>Turns the screen shake off; kept in the preferences file, not in "Config".</summary>
    public Button ShakeBtn = null!;

    /// <summary>The window fills the screen; the wish is the desktop's to carry out (see <see cref="Display"/>).</summary>
    public Button FullscreenBtn = null!;

    public Slider MusicVolume = null!;
    public Slider EffectsVolume = null!;

    /// <summary>The language row's two buttons; the one shown in the accent is the language in use.</summary>
    public Button ChineseBtn = null!;
    public Button EnglishBtn = null!;

    /// <summary>The switch looks: [0] for a setting at "0", [1] for a setting at "1".</summary>
    public List<Sprite> SetUpImages = [];

    /// <summary>The settings as read from "Config"; the only copy the sheet uses, written back after every toggle.</summary>
    public OrderedDictionary<string, string> ConfigJson = [];

    /// <summary>The preferences beyond "Config", saved after each change.</summary>
    public Preferences Prefs = new();

    /// <summary>Told after every change has been written.</summary>
    public Action? Changed;

    private bool _shownFullscreen;
    private Language _shownLanguage;

    /// <summary>Wired as soon as the sheet exists rather than at its first tick, so a panel shown and pressed
    /// within one frame already answers.</summary>
    protected override void OnCreate()
    {
        MusicBtn.AddListener(MusicOnOff);
        HurtBtn.AddListener(HurtOnOff);
        RockerBtn.AddListener(RockerOnOff);
        ShakeBtn.AddListener(ShakeOnOff);
        FullscreenBtn.AddListener(FullscreenOnOff);
        MusicVolume.AddListener(v => SetVolume(AudioBus.Music, v));
        EffectsVolume.AddListener(v => SetVolume(AudioBus.Effects, v));
        ChineseBtn.AddListener(() => SetLanguage(Language.Chinese));
        EnglishBtn.AddListener(() => SetLanguage(Language.English));
        WireBattleRows();
    }

    /// <summary>Reads both files and shows them; a missing or empty "Config" is written with its defaults. Called
    /// on each showing, as the other sheet may have changed the files since.</summary>
    public void Load()
    {
        ConfigJson = [];
        Common.DicDataRead(ref ConfigJson, "Config", "");
        if (ConfigJson.Count == 0)
        {
            ConfigJson.Add("Hurt", "0");
            ConfigJson.Add("Music", "0");
            ConfigJson.Add("Rocker", "0");
            Common.SaveTxtFile(Common.DicToJson(ConfigJson), "Config", "");
        }
        ShowSetting(HurtBtn, Common.IntValue(ConfigJson, "Hurt") == 1);
        ShowSetting(MusicBtn, Common.IntValue(ConfigJson, "Music") == 1);
        ShowSetting(RockerBtn, Common.IntValue(ConfigJson, "Rocker") == 1);

        Prefs = Preferences.Read();
        ShowSetting(ShakeBtn, !Prefs.ScreenShake);
        MusicVolume.Value = Prefs.MusicVolume;
        EffectsVolume.Value = Prefs.EffectsVolume;
        ShowFullscreen();
        ShowLanguage();
        ShowBattleRows();
    }

    /// <summary>The kept volumes onto the buses.</summary>
    public void ApplyVolumes()
    {
        AudioSystem.SetBusVolume(AudioBus.Music, Prefs.MusicVolume);
        AudioSystem.SetBusVolume(AudioBus.Effects, Prefs.EffectsVolume);
    }

    public void MusicOnOff() => Toggle("Music", MusicBtn);

    public void HurtOnOff() => Toggle("Hurt", HurtBtn);

    public void RockerOnOff() => Toggle("Rocker", RockerBtn);

    /// <summary>Worded like the other switches: "on" turns the shake off.</summary>
    public void ShakeOnOff()
    {
        Prefs.ScreenShake = !Prefs.ScreenShake;
        ShowSetting(ShakeBtn, !Prefs.ScreenShake);
        SavePrefs();
        Changed?.Invoke();
    }

    public void FullscreenOnOff()
    {
        Display.ToggleFullscreen();
        ShowFullscreen();
        Changed?.Invoke();
    }

    /// <summary>Every text on screen, this panel's included, changes at its next drawing.</summary>
    public void SetLanguage(Language language)
    {
        Prefs.Language = language;
        SavePrefs();
        Translation.Use(language);
        ShowLanguage();
        Changed?.Invoke();
    }

    private void ShowLanguage()
    {
        var current = _shownLanguage = Translation.Current;
        ShowChoice(ChineseBtn, current == Language.Chinese);
        ShowChoice(EnglishBtn, current == Language.English);
    }

    private static void ShowChoice(Button button, bool chosen)
    {
        button.SceneObject.GetComponent<Image>()!.Color = chosen ? UiKit.Accent : UiKit.ControlFill;
        UiKit.CaptionOf(button)!.Color = chosen ? UiKit.Ink : UiKit.Text;
    }

    /// <summary>F11 and Alt+Enter change the wish from outside the sheet, even while it shows; the other sheet
    /// may have changed the language.</summary>
    protected override void Frame()
    {
        if (_shownFullscreen != Display.Fullscreen)
        {
            ShowFullscreen();
        }
        if (_shownLanguage != Translation.Current)
        {
            ShowLanguage();
        }
    }

    private void ShowFullscreen()
    {
        _shownFullscreen = Display.Fullscreen;
        ShowSetting(FullscreenBtn, _shownFullscreen);
    }

    /// <summary>The full screen member is <see cref="Display"/>'s: this copy may be older than its last change.</summary>
    private void SavePrefs()
    {
        Prefs.Fullscreen = Display.Fullscreen;
        Prefs.Save();
    }

    private void SetVolume(AudioBus bus, float volume)
    {
        if (bus == AudioBus.Music)
        {
            Prefs.MusicVolume = volume;
        }
        else
        {
            Prefs.EffectsVolume = volume;
        }
        AudioSystem.SetBusVolume(bus, volume);
        SavePrefs();
        Changed?.Invoke();
    }

    private void Toggle(string key, Button button)
    {
        var on = Common.IntValue(ConfigJson, key) != 0;
        ShowSetting(button, !on);
        ConfigJson[key] = on ? "0" : "1";
        Common.SaveTxtFile(Common.DicToJson(ConfigJson), "Config", "");
        Changed?.Invoke();
    }

    private void ShowSetting(Button button, bool one)
    {
        var image = button.SceneObject.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = SetUpImages[one ? 1 : 0];
        }
    }
}
