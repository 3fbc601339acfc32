using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Frame.Services;
using StarRing.Runs;

namespace StarRing.Battle;

// What hits an enemy, told by the other object's name, and what a hit does: damage, the bar shown, the white
// flash.
public sealed partial class Enemy
{
    private bool BattleOver => _hud is { IsOver: true };

    protected override void OnContact(Collision collision)
    {
        // Behind the end panel nothing hurts, falls or scores any more.
        if (IsLoss || _gone || BattleOver)
        {
            return;
        }
        var name = collision.OtherObject.Name;
        RunRecorder.Contact(this, name);
        if (name == "Role")
        {
            _role?.Bloodloss(Hurt);
            ShowBar();
            HpLoss(10f);
            if (IsTree && _playerBody != null && _rocker != null)
            {
                // Walking into the wall throws the player back against its own steering.
                _playerBody.Velocity = -_rocker.SmallRectVector;
            }
        }
        else if (name.Contains("Run", StringComparison.Ordinal))
        {
            HpLoss(10f);
        }
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (IsLoss || _gone || BattleOver)
        {
            return;
        }
        var o = other.SceneObject;
        var n = o.Name;
        RunRecorder.Striking(n);
        float h;
        if (n == "Halo" || n.Contains("Volley", StringComparison.Ordinal) || n == "Fire" || n == "Ring")
        {
            h = o.GetComponent<Skill>()?.Hurt ?? 0f;
        }
        else if (n.Contains("LaserCore", StringComparison.Ordinal))
        {
            h = o.Parent?.GetComponent<Skill>()?.Hurt ?? 0f;
        }
        else if (n.Contains("Dart", StringComparison.Ordinal) || n.Contains("Bullet", StringComparison.Ordinal)
            || n.Contains("Blast", StringComparison.Ordinal) || n.Contains("Crescent", StringComparison.Ordinal))
        {
            var isBullet = n.Contains("Bullet", StringComparison.Ordinal);
            if (isBullet)
            {
                o.Destroy();
            }
            if (n.Contains("Dart", StringComparison.Ordinal))
            {
                h = _darts?.Hurt ?? 0f;
                if (o.GetComponent<Dart>() is { } dart)
                {
                    dart.Spend();
                }
                else
                {
                    o.Destroy();
                }
            }
            else if (isBullet)
            {
                h = _bull?.Hurt ?? 0f;
            }
            else if (n.Contains("Blast", StringComparison.Ordinal))
            {
                h = _airRaid?.Hurt ?? 0f;
            }
            else
            {
                h = _crescent?.Hurt ?? 0f;
            }
        }
        else
        {
            return;
        }
        ShowBar();
        if (h != 0f)
        {
            HpLoss(h);
        }
    }

    /// <summary>Takes <paramref name="hp"/> raw damage, raised 10 % per "Hurt" level. The bar drops
    /// <see cref="HitSteps"/> steps later unless the hit is fatal, which pays out at once.</summary>
    public void HpLoss(float hp)
    {
        if (_gone)
        {
            return;
        }
        var d = DamageAt(hp, _hurtLevel);
        RunRecorder.Dealt(d);
        if (_view == null || _view.IsHurt)
        {
            DamageFont(d);
        }
        var value = _bar?.Value ?? 1f;
        if (value <= d / Dehp)
        {
            Defeat();
            return;
        }
        IsLoss = true;
        IsLossTime = HitSteps;
        LossNum = d / Dehp;
        FlashWhite();
        Recoil();
        GameSounds.Play(Sfx.EnemyHit);
    }

    /// <summary>What a hit of <paramref name="hp"/> raw damage takes at the player's "Hurt" level
    /// <paramref name="level"/>.</summary>
    public static float DamageAt(float hp, int level) => (level * hp / 10f) + hp;

    private void ShowBar()
    {
        if (Hp != null && !Hp.ActiveSelf)
        {
            Hp.SetActive(true);
        }
        _barLeft = BarSeconds;
    }

    /// <summary>Knocks the picture back from the player; the body and its chase carry on untouched.</summary>
    private void Recoil()
    {
        if (_offset == null || playerUnit == null)
        {
            return;
        }
        var d = SceneObject.Position - playerUnit.Position;
        var away = new Vector2(d.X, d.Y);
        _recoilAway = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.UnitY;
        _recoil = RecoilFrames;
        _offset.Offset = _recoilAway * RecoilPixels;
    }

    private void FlashWhite()
    {
        if (_look == null || HitSprite == null)
        {
            return;
        }
        if (_flash == 0)
        {
            _unflashed = _look.Sprite;
        }
        _look.Sprite = HitSprite;
        _flash = FlashFrames;
    }
}
