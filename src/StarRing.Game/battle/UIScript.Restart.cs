using StarRing.Effects;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Frame.Util;
using StarRing.Frame.Views;
using StarRing.Runs;

namespace StarRing.Battle;

// Restarting the battle from clean, and returning to the home view.
public sealed partial class UIScript
{
    /// <summary>
    /// A new battle: the world is cleared at once, skills and stats go back to the start, the spawner and the view
    /// start again. A freeze, an advert wait or offers still pending from the battle before end here, so the new
    /// battle starts clean.
    /// </summary>
    public void RestartClick()
    {
        RunRecorder.BattleStarting(this);
        GameSounds.Play(Sfx.Restart);
        Shake?.Stop();
        if (Isfrozen)
        {
            Isfrozen = false;
            frozenTime = FreezeSeconds;
            Player.Allthaw();
        }
        IsAd = false;
        IsAdTime = 0f;
        sikllValues.Clear();
        _queuedOffers = 0;

        var battle = SceneObject.FindChild("Battle")!;
        DestroyChildren(battle, "Enemy");
        DestroyChildren(SceneObject.FindChild("Hinder")!, "");
        DestroyChildren(battle, "Chest");
        DestroyChildren(SceneObject.FindChild("RoleParticle")!, "");
        // The last battle's damage numbers would otherwise float up over the new one.
        FadeInFadeOut.Clear(SceneObject.FindChild("Drop")!);

        Table.UpgradeAdd(0, 0);
        HpBar.Value = 1f;
        AddSkill.SetActive(false);
        Spawner.ReStart();
        View.Restart();
        // A restart in the moment after the fatal hit ends it: the battle is no longer over.
        _dying = 0f;
        _endRise = 0f;
        End.SetActive(false);
        // The end or an offer left the world stopped: the player, the projectiles still under "Release" and the
        // skills move again, now that the battle is no longer over.
        Player.Allmove();
        GoldNun.Text = "1";
        LvDetail = 0;
        EnvBar.Value = 0f;
        Lvlimit = FirstLimit;
        Energy = 0;
        ScoreText.Text = "0";
        FileBtn.SceneObject.SetActive(true);
        FreezingBtn.SceneObject.SetActive(true);
        RingBtn.SceneObject.SetActive(true);
        Ring.SetActive(false);
        Freezingtext.Text = "1";
        Filetext.Text = "1";
        Ringtext.Text = "1";

        _hurtFlash = 0f;
        _levelFlash = 0f;
        Survived = 0f;
        Feedback(0f);
    }

    private void DestroyChildren(SceneObject parent, string keyword)
    {
        _found.Clear();
        GameHelper.Collect(parent, false, false, keyword, _found);
        foreach (var o in _found)
        {
            o.DestroyNow();
        }
        _found.Clear();
    }

    /// <summary>Back to the home view, which offers to continue only a battle that is not over (0); a battle in
    /// its death moment is over already.</summary>
    public void ReturnClick()
    {
        var views = UIManager.instance;
        views.CloseView("MainView");
        views.OpenView("HomePage", [IsOver ? 1 : 0]);
    }
}
