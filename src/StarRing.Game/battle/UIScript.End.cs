using System.Globalization;
using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.UI;
using StarRing.Frame.Services;
using StarRing.Persistence;
using StarRing.Runs;

namespace StarRing.Battle;

// The battle's end: the fatal hit stops the world, which dims for a moment before the end panel rises with the
// result; the energy the battle earned and the score are saved at the fatal hit itself.
public sealed partial class UIScript
{
    /// <summary>Seconds between the fatal hit and the end panel: long enough to see what happened.</summary>
    public const float DeathSeconds = 1f;

    /// <summary>Seconds the end panel takes to rise into place.</summary>
    public const float EndRiseSeconds = 0.35f;

    private const float EndRiseFrom = -160f;
    private const float DeathVeilPeak = 0.6f;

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
        Shake?.Start(ScreenShake.Hurt);
        if (v - Blood > 0f)
        {
            HpBar.Value = v - Blood;
            return;
        }
        HpBar.Value = 0f;
        // The whole world stops with the player, not only the spawner: enemies, projectiles and skills left going
        // would go on killing behind the end panel.
        Player.Allstatic();
        _dying = DeathSeconds;
        SaveEnergy();
        View.RenewAchievement(0, ScoreText.Text);
        ShowResult();
        RunRecorder.BattleEnded(this);
    }

    /// <summary>The moment after the fatal hit: the world dims, then the end panel rises and fades in.</summary>
    private void DeathMoment(float dt)
    {
        if (_dying > 0f)
        {
            _dying = MathF.Max(0f, _dying - dt);
            if (_dying == 0f)
            {
                End.SetActive(true);
                _endRise = EndRiseSeconds;
            }
        }
        if (DeathVeil != null)
        {
            var dim = End.ActiveSelf ? 1f : _dying > 0f ? 1f - (_dying / DeathSeconds) : 0f;
            DeathVeil.SceneObject.SetActive(dim > 0f);
            DeathVeil.Color = DeathVeil.Color.WithAlpha(DeathVeilPeak * dim);
        }
        if (_endRise > 0f || dt == 0f)
        {
            _endRise = MathF.Max(0f, _endRise - dt);
            var t = 1f - (_endRise / EndRiseSeconds);
            var eased = 1f - ((1f - t) * (1f - t));
            if ((_endGroup ??= End.GetComponent<CanvasGroup>()) != null)
            {
                _endGroup!.Alpha = eased;
            }
            if (End.FindChild("Panel") is { } panel)
            {
                var p = panel.LocalPosition;
                panel.LocalPosition = new Vector3(p.X, EndPanelY + (EndRiseFrom * (1f - eased)), p.Z);
            }
        }
    }

    private void ShowResult()
    {
        // A page left open over the last end (a restart straight from it) does not hide the new end panel.
        End.GetComponent<ResultsPage>()?.Close();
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
        if (EndRun != null)
        {
            var whole = (int)Survived;
            EndRun.Text = "坚持  " + (whole / 60).ToString(CultureInfo.InvariantCulture) + ":"
                + (whole % 60).ToString("00", CultureInfo.InvariantCulture) + "    等级  " + GoldNun.Text;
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
