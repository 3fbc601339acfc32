using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Frame.Util;
using StarRing.Runs;

namespace StarRing.Battle;

// A defeat: the payout, the chest it may drop, the ring tree it frees, and the pop it leaves behind.
public sealed partial class Enemy
{
    private void Defeat()
    {
        RunRecorder.Killed(this);
        _gone = true;
        var spawner = _spawner;
        if (IsParent && spawner != null)
        {
            spawner.IsBodyCharge = false;
        }
        if (_bar != null)
        {
            _bar.Value = 0f;
        }
        if (spawner != null)
        {
            spawner.PerishNum++;
        }
        _role?.AddRold(Gold);
        if (GameHelper.Chance(Chance))
        {
            var at = InBattle();
            _view?.InsertChest(new Vector2(at.X, at.Y));
        }
        GameSounds.Play(Sfx.EnemyDefeated);
        Burst();
        if (IsTree)
        {
            if (spawner != null)
            {
                spawner.IsCaeateTree = true;
            }
            // The ring list keeps it until the ring is rebuilt, which destroys it.
            SceneObject.SetActive(false);
        }
        else
        {
            Retire();
        }
        _hud?.AddScore(Score);
    }

    /// <summary>A short pop where the enemy fell. The enemy itself goes at the end of the frame, so the pop is one
    /// of a few reused objects under "RoleParticle": a finished one if there is one, a new one while there are
    /// fewer than <see cref="PopPool"/>, else the first.</summary>
    private void Burst()
    {
        var parent = _particles;
        if (parent == null)
        {
            return;
        }
        SceneObject? pick = null;
        SceneObject? first = null;
        var count = 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.Name != "Pop")
            {
                continue;
            }
            count++;
            first ??= c;
            var a = c.GetComponent<Animator>();
            if (a != null && a.CurrentFrame == a.Frames.Count - 1)
            {
                pick = c;
                break;
            }
        }
        if (pick == null && count < PopPool)
        {
            pick = Content.EnemyTemplates.Pop.Instantiate(parent);
            pick.Name = "Pop";
        }
        pick ??= first!;
        pick.Position = SceneObject.Position;
        pick.LocalScale = new Vector3(BurstScale, BurstScale, 1f);
        var look = pick.GetComponent<SpriteRenderer>();
        if (look != null)
        {
            look.Color = BurstColor;
        }
        pick.GetComponent<Animator>()?.Restart();
    }
}
