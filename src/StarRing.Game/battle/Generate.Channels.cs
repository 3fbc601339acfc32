using System.Numerics;
using StarRing.Engine.Platform;

namespace StarRing.Battle;

// The timed channels: each open channel spawns its tier on its interval at an edge of the screen, and the
// intervals shrink as the battle goes on.
public sealed partial class Generate
{
    private void RunChannels(float dt)
    {
        for (var i = 0; i < Isenemytime.Count; i++)
        {
            if (!Isenemytime[i])
            {
                continue;
            }
            enemytime[i] += dt;
            if (enemytime[i] >= EnemyTime[i])
            {
                AddEnemy(i);
                enemytime[i] = 0f;
            }
        }
    }

    private void Shrink(float dt)
    {
        ReTime += dt;
        if (ReTime < RefreshTime)
        {
            return;
        }
        RefreshTime *= 1.1f;
        for (var i = 0; i < Isenemytime.Count; i++)
        {
            if (Isenemytime[i])
            {
                EnemyTime[i] *= 0.95f;
            }
        }
        ReTime = 0f;
    }

    /// <summary>One enemy of tier <paramref name="EType"/> + 1 on a random edge of the screen around the player.</summary>
    public void AddEnemy(int EType)
    {
        const float hw = Screen.Width / 2;
        const float hh = Screen.Height / 2;
        var side = Rng.Range(0, 4);
        EnemyNum++;
        var p = Player.LocalPosition;
        var at = side switch
        {
            0 => new Vector3(p.X + Rng.Range(-hw, hw), p.Y - hh, 0f),
            1 => new Vector3(p.X + Rng.Range(-hw, hw), p.Y + hh, 0f),
            2 => new Vector3(p.X + hw, p.Y + Rng.Range(-hh, hh), 0f),
            _ => new Vector3(p.X - hw, p.Y + Rng.Range(-hh, hh), 0f),
        };
        var enemy = MakeChaser(EType);
        enemy.LocalPosition = at;
    }

    private void ResetChannels()
    {
        for (var i = 0; i < ChannelCount; i++)
        {
            enemytime[i] = 0f;
            Isenemytime[i] = i == 0;
        }
    }

    private static List<bool> FirstChannelOnly()
    {
        var open = new List<bool>(ChannelCount) { true };
        for (var i = 1; i < ChannelCount; i++)
        {
            open.Add(false);
        }
        return open;
    }

    private static List<float> StartingIntervals() => [1.5f, 2f, 3f, 3f, 7f, 4f, 4.5f, 7f, 7f, 60f, 60f, 60f, 60f, 60f, 60f, 60f];
}
