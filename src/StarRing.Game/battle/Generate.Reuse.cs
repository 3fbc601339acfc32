using System.Globalization;
using StarRing.Content;
using StarRing.Engine.Scene;
using StarRing.Frame.Util;

namespace StarRing.Battle;

// Making enemies: a chaser that went waits hidden per tier and is made new again before a new one is built
// from its tier's template.
public sealed partial class Generate
{
    /// <summary>Hides the chasers that went this frame, as late as a destroyed object would go, to be made again.</summary>
    protected override void AfterFrame()
    {
        for (var i = 0; i < _parking.Count; i++)
        {
            var enemy = _parking[i];
            if (!enemy.SceneObject.Exists)
            {
                continue;
            }
            MakeRoomToWait();
            enemy.SceneObject.SetActive(false);
            enemy.NextLife();
            _waiting[enemy.TierIndex].Put(enemy);
        }
        _parking.Clear();
    }

    /// <summary>Takes a chaser of one of the tiers that has gone; it leaves at the end of the frame.</summary>
    internal void Park(Enemy enemy) => _parking.Add(enemy);

    private Template Tier(int EType) => _tiers[EType] ??= Resources.Load<Template>(s_tierPaths[EType])!;

    /// <summary>A new enemy of tier <paramref name="EType"/> + 1 under the battle frame, named after the count as it
    /// stands: one of that tier that has gone and waits, made new again, or else one built from the template.</summary>
    private SceneObject MakeChaser(int EType)
    {
        if (_waiting[EType].Take(BattleCanvas) is { } enemy)
        {
            Renew(enemy);
            Grow(enemy, EnemyTiers.All[enemy.TierIndex]);
            return enemy.SceneObject;
        }
        var made = MakeEnemy(Tier(EType));
        if (made.GetComponent<Enemy>() is { } fresh)
        {
            fresh.TierIndex = EType;
            Grow(fresh, EnemyTiers.All[fresh.TierIndex]);
        }
        return made;
    }

    /// <summary>Gives an enemy its row's speed, toughness, touch and chest chance as they stand at this minute of the
    /// battle. It is done here, once, because an enemy made again comes back as its template built it (minute 0): a
    /// chaser that waited since minute 3 must come out as a minute-15 one, and a parent body rising late as a late
    /// one.</summary>
    private void Grow(Enemy enemy, EnemyTiers.Tier tier)
    {
        var minutes = Minutes;
        enemy.runSpeed = tier.RunSpeed.At(minutes);
        enemy.Dehp = tier.Dehp.At(minutes);
        enemy.Hurt = tier.Hurt.At(minutes);
        enemy.Chance = tier.Chance.At(minutes);
    }

    /// <summary>A charge-wave member's own toughness and touch at this minute, over the tier-1 values it was made with.</summary>
    private void GrowCharge(Enemy enemy)
    {
        var minutes = Minutes;
        enemy.Dehp = EnemyTiers.Charge.Dehp.At(minutes);
        enemy.Hurt = EnemyTiers.Charge.Hurt.At(minutes);
    }

    private float Minutes => ((_hud ??= GetComponent<UIScript>())?.Survived ?? 0f) / 60f;

    /// <summary>An enemy that went (or a tree of the old ring) made new, named after the count and shown; it takes
    /// its first tick on the next frame, as a new one does.</summary>
    private SceneObject Renew(Enemy enemy)
    {
        enemy.Revive();
        var o = enemy.SceneObject;
        o.Name = s_names[EnemyNum];
        o.SetActive(true);
        return o;
    }

    /// <summary>A new enemy under the battle frame, named after the count as it stands.</summary>
    private SceneObject MakeEnemy(Template template)
    {
        var o = template.Instantiate(BattleCanvas);
        o.Name = s_names[EnemyNum];
        return o;
    }

    private static Reserve<Enemy>[] MakeReserves()
    {
        var reserves = new Reserve<Enemy>[TierCount];
        for (var i = 0; i < TierCount; i++)
        {
            reserves[i] = new Reserve<Enemy>();
        }
        return reserves;
    }

    private static string[] TierPaths()
    {
        var paths = new string[TierCount];
        for (var i = 0; i < TierCount; i++)
        {
            paths[i] = EnemyPathPrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
        }
        return paths;
    }
}
