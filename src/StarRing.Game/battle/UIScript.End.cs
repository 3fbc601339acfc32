using System.Globalization;
using StarRing.Frame.Services;
using StarRing.Persistence;
using StarRing.Runs;

namespace StarRing.Battle;

// The battle's end: the fatal hit stops the world and opens the end panel with the result, and the energy the
// battle earned is saved.
public sealed partial class UIScript
{
    /// <summary>Takes <paramref name="Blood"/> of the full bar; health must stay above 0, or the battle ends.</summary>
    public void BloodLoss(float Blood)
    {
        if (IsOver)
        {
            return;
        }
        RunRecorder.PlayerHit(Blood, HpBar.Value);
        var v = HpBar.Value;
        _hurtFlash = HurtFlashSeconds;
        GameSounds.Play(v - Blood > 0f ? Sfx.PlayerHurt : Sfx.Death);
        if (v - Blood > 0f)
        {
            HpBar.Value = v - Blood;
            return;
        }
        HpBar.Value = 0f;
        // The whole world stops with the player, not only the spawner: enemies, projectiles and skills left going
        // would go on killing behind the end panel.
        Player.Allstatic();
        End.SetActive(true);
        SaveEnergy();
        View.RenewAchievement(0, ScoreText.Text);
        ShowResult();
        RunRecorder.BattleEnded(this);
    }

    private void ShowResult()
    {
        if (EndScore != null)
        {
            EndScore.Text = ScoreText.Text;
        }
        if (EndBest != null)
        {
            var board = View.achievement.Scoreboard;
            EndBest.Text = "最高分  " + (board.Count > 0 ? board[0] : 0).ToString(CultureInfo.InvariantCulture);
        }
        if (EndEnergy != null)
        {
            EndEnergy.Text = "获得能量  +" + Energy.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Adds the battle's energy to "MainStats", or writes a new file with the stat levels at 0.</summary>
    public void SaveEnergy()
    {
        MainJson = [];
        Common.DicDataRead(ref MainJson, "MainStats", "");
        if (MainJson.Count > 0)
        {
            MainStats.AddEnergy(MainJson, Energy);
        }
        else
        {
            MainJson.Add("Energy", Energy.ToString(CultureInfo.InvariantCulture));
            MainJson.Add("Move", "0");
            MainJson.Add("EXP", "0");
            MainJson.Add("Hurt", "0");
            MainJson.Add("Hp", "0");
        }
        Common.SaveTxtFile(Common.DicToJson(MainJson), "MainStats", "");
    }
}
