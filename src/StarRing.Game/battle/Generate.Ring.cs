using System.Globalization;
using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;

namespace StarRing.Battle;

// The tree ring round the player with its scattered obstacles, and its release once the player has gone far
// enough from where it was built.
public sealed partial class Generate
{
    /// <summary>The root sits at minus the player, so this compares the player's way from the ring's centre,
    /// mirrored: a ring built far from the origin is let loose at once.</summary>
    private void ReleaseTrees()
    {
        var s = SceneObject.LocalPosition;
        var dx = s.X - centerPos.X;
        var dy = s.Y - centerPos.Y;
        if (dx <= ReleaseDistance && dx >= -ReleaseDistance && dy <= ReleaseDistance && dy >= -ReleaseDistance)
        {
            return;
        }
        for (var i = 0; i < _treeEnemies.Count; i++)
        {
            if (_treeEnemies[i] is { } tree)
            {
                tree.Move = true;
            }
        }
    }

    /// <summary>
    /// The ring: the old trees go, 360 new ones stand round the player at <see cref="radius"/>, counted as gone
    /// from the start so they never use up the cap, and five bases and twelve "Run" obstacles are scattered
    /// inside. Obstacles of earlier rings stay; only a restart clears "Hinder".
    /// </summary>
    public void CreateCubeAngle()
    {
        IsCaeateTree = false;
        IsCaeateTreeTime = 0f;
        // The old ring's trees stand again as the new ring's, made new: rebuilding 360 objects and their bodies
        // would stall the frame the ring moves in.
        _oldTrees.Clear();
        foreach (var old in gameTree)
        {
            if (SceneObject.IsAlive(old) && old.Parent == BattleCanvas && old.GetComponent<Enemy>() is { } e)
            {
                _oldTrees.Add(e);
            }
            else if (SceneObject.IsAlive(old))
            {
                old.Destroy();
            }
        }
        gameTree.Clear();
        _treeEnemies.Clear();

        centerPos = Player.LocalPosition;
        var tree = _tree ??= Resources.Load<Template>(TreePath)!;
        var reused = 0;
        for (angle = 0f; angle < TreeCount; angle++)
        {
            EnemyNum++;
            PerishNum++;
            // 3.14 rather than π: the ring closes with a sliver of a gap, as it always has.
            var a = angle * 3.14f / 180f;
            SceneObject o;
            if (reused < _oldTrees.Count)
            {
                var old = _oldTrees[reused++];
                old.NextLife();
                o = Renew(old);
            }
            else
            {
                o = MakeEnemy(tree);
            }
            gameTree.Add(o);
            _treeEnemies.Add(o.GetComponent<Enemy>());
            o.LocalPosition = new Vector3(centerPos.X + (radius * MathF.Cos(a)), centerPos.Y + (radius * MathF.Sin(a)), 0f);
        }
        for (var i = reused; i < _oldTrees.Count; i++)
        {
            _oldTrees[i].SceneObject.Destroy();
        }
        _oldTrees.Clear();

        GameSounds.Play(Sfx.RingRebuilt);
        Scatter(_base ??= Resources.Load<Template>(BasePath)!, "Base", BaseCount);
        Scatter(_run ??= Resources.Load<Template>(RunPath)!, "Run", RunCount);
    }

    private void Scatter(Template template, string name, int count)
    {
        var hinder = _hinder ??= SceneObject.FindChild("Hinder")!;
        var half = radius / 2f;
        for (var k = 1; k <= count; k++)
        {
            var o = template.Instantiate(hinder);
            o.Name = name + k.ToString(CultureInfo.InvariantCulture) + "(Clone)";
            var x = centerPos.X + Rng.Range(-half, half);
            var y = centerPos.Y + Rng.Range(-half, half);
            o.LocalPosition = new Vector3(x, y, 0f);
        }
    }
}
