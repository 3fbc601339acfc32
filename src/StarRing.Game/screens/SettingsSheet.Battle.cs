using System.Globalization;
using StarRing.Engine.UI;
using StarRing.Persistence;

namespace StarRing.Screens;

/// <summary>The sheet's rows for the battle on a desktop: its speed, stepped down and up through
/// <see cref="Preferences.GameSpeeds"/>, and the switch that hides the figures in a wide window's margins. Both are
/// kept in the preferences file and reach a battle under the panel through <see cref="Changed"/>.</summary>
public sealed partial class SettingsSheet
{
    public Button SpeedDown = null!;
    public Button SpeedUp = null!;

    /// <summary>The speed as it stands, "1×".</summary>
    public Label SpeedText = null!;

    /// <summary>Worded like the other switches: "on" hides the side margins' figures.</summary>
    public Button MarginsBtn = null!;

    /// <summary>One step slower (<paramref name="by"/> −1) or faster (+1); the ends stay where they are.</summary>
    public void StepSpeed(int by)
    {
        var steps = Preferences.GameSpeeds;
        var at = Array.IndexOf(steps, Preferences.NearestSpeed(Prefs.GameSpeed));
        var next = Math.Clamp(at + by, 0, steps.Length - 1);
        if (next == at)
        {
            return;
        }
        Prefs.GameSpeed = steps[next];
        ShowSpeed();
        SavePrefs();
        Changed?.Invoke();
    }

    public void MarginsOnOff()
    {
        Prefs.SideMargins = !Prefs.SideMargins;
        ShowSetting(MarginsBtn, !Prefs.SideMargins);
        SavePrefs();
        Changed?.Invoke();
    }

    /// <summary>How a speed reads: "0.75×", "1×", "2×".</summary>
    public static string SpeedCaption(float speed) => speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";

    private void WireBattleRows()
    {
        SpeedDown.AddListener(() => StepSpeed(-1));
        SpeedUp.AddListener(() => StepSpeed(1));
        MarginsBtn.AddListener(MarginsOnOff);
    }

    private void ShowBattleRows()
    {
        ShowSpeed();
        ShowSetting(MarginsBtn, !Prefs.SideMargins);
    }

    private void ShowSpeed()
    {
        SpeedText.Text = SpeedCaption(Prefs.GameSpeed);
        SpeedDown.Interactable = Prefs.GameSpeed > Preferences.GameSpeeds[0];
        SpeedUp.Interactable = Prefs.GameSpeed < Preferences.GameSpeeds[^1];
    }
}
