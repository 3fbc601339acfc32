using System.Globalization;
using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Frame.Util;

namespace StarRing.Battle;

// "Bull": a missile at the nearest enemy whenever one is due and an enemy is there.
public sealed partial class Skill
{
    // ReAngle runs every frame while a missile waits for a target, so its search reuses these.
    private readonly List<SceneObject> _found = [];
    private readonly Dictionary<string, SceneObject> _enemies = new(StringComparer.Ordinal);

    private void ShootMissile(float dt)
    {
        if (!Due(dt))
        {
            return;
        }
        // Nothing to aim at: the shot stays due and goes in the first frame an enemy is there.
        var enemy = ReAngle();
        if (enemy == null)
        {
            return;
        }
        var target = enemy.LocalPosition;
        lastVector = new Vector2(target.X, target.Y);
        itime = 0f;
        GameSounds.Play(Sfx.Missile);
        var missile = Reuse("Prefabs/Bullet", bullet.Rent);
        if (missile == null)
        {
            return;
        }
        var theta = AimAngle(lastVector) * DegToRad;
        missile.Name = "Bullet" + number.ToString(CultureInfo.InvariantCulture);
        missile.GetComponent<bullet>()!.Enemy = enemy;
        var d = 50f * MathF.Sin(theta);
        if (lastVector.X < 0f)
        {
            d = -d;
        }
        var p = PlayerAt;
        missile.LocalPosition = new Vector3(p.X + d, p.Y + (50f * MathF.Cos(theta)), 0f);
    }

    /// <summary>The nearest active enemy directly in the battle frame; the first in child order among equals.</summary>
    private SceneObject? ReAngle()
    {
        if (Battle == null)
        {
            return null;
        }
        _found.Clear();
        _enemies.Clear();
        GameHelper.Collect(Battle, true, false, "Enemy", _found);
        // Enemies are told apart by name: of two with one name, the first stands for both.
        foreach (var o in _found)
        {
            _enemies.TryAdd(o.Name, o);
        }
        var p = PlayerAt;
        SceneObject? nearest = null;
        var best = float.MaxValue;
        foreach (var (_, o) in _enemies)
        {
            var d = Vector3.DistanceSquared(p, o.LocalPosition);
            if (d < best)
            {
                best = d;
                nearest = o;
            }
        }
        _found.Clear();
        return nearest;
    }
}
