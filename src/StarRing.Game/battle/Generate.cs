using System.Numerics;
using StarRing.Engine.Scene;

namespace StarRing.Battle;

/// <summary>
/// The spawner on the battle view root: timed enemies on sixteen channels, the tree ring with its obstacles,
/// charge waves and the parent body, capped at 1000 enemies alive. Values marked "template" come from the
/// battle view's template.
/// </summary>
public sealed class Generate : Component
{
    /// <summary>Channels: 0 to 15, channel i spawning tier i + 1.</summary>
    public const int ChannelCount = 16;

    /// <summary>Seconds since each channel last spawned.</summary>
    public List<float> enemytime = [.. new float[ChannelCount]];

    /// <summary>Which channels are open; the HUD opens more as the player levels.</summary>
    public List<bool> Isenemytime = FirstChannelOnly();

    /// <summary>All timed creation runs only while this is on.</summary>
    public bool IsEnemy;

    /// <summary>Enemies created since the restart, trees included; each new enemy is named after the new count.</summary>
    public int EnemyNum;

    /// <summary>Enemies gone since the restart; trees count as gone from the start. Alive = EnemyNum − PerishNum.</summary>
    public int PerishNum;

    public SceneObject? _Role;

    /// <summary>Template, replaced at every restart: each channel's spawn interval in seconds.</summary>
    public List<float> EnemyTime = StartingIntervals();

    /// <summary>Template: the parent of every enemy, "Battle".</summary>
    public SceneObject BattleCanvas = null!;

    /// <summary>Seconds between shrinks of the intervals; grows by a tenth at each shrink.</summary>
    public float RefreshTime = 180f;

    public float ReTime;

    /// <summary>The player's local position when the current ring was built.</summary>
    public Vector3 centerPos;

    public float radius = 10000f;

    public float angle;

    /// <summary>The trees of the current ring.</summary>
    public List<SceneObject> gameTree = [];

    /// <summary>A ring build is pending.</summary>
    public bool IsCaeateTree;

    public float IsCaeateTreeTime;

    /// <summary>Template: charge waves are enabled.</summary>
    public bool Charge;

    /// <summary>The parent body is enabled.</summary>
    public bool BodyCharge;

    /// <summary>A parent body exists.</summary>
    public bool IsBodyCharge;

    public float ChargeTime;

    /// <summary>Template: seconds between charge waves.</summary>
    public float ChargeDateTime = 10f;

    public float BodyChargeTime;

    public float BodyChargeDateTime = 30f;

    /// <summary>The members of the latest charge wave.</summary>
    public List<SceneObject> gameCharge = [];

    /// <summary>The first set-up, after the first opening's restart: the first enemy comes on the first frame.</summary>
    protected override void FirstTick()
    {
        IsCaeateTree = true;
        ResetChannels();
        enemytime[0] = EnemyTime[0];
        IsEnemy = true;
        _Role = SceneObject.Find("Role");
        IsCaeateTreeTime = 4f;
    }

    /// <summary>Resets the spawner for a new battle. The ring comes a second in; the first enemy after 1.5 s.</summary>
    public void ReStart()
    {
        IsEnemy = true;
        ResetChannels();
        EnemyTime = StartingIntervals();
        EnemyNum = 0;
        PerishNum = 0;
        RefreshTime = 10f;
        ReTime = 0f;
        gameTree.Clear();
        IsCaeateTree = true;
        IsCaeateTreeTime = 4f;
        BodyCharge = false;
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
