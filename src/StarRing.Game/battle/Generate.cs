using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame.Util;

namespace StarRing.Battle;

/// <summary>
/// The spawner on the battle view root: timed enemies on sixteen channels, the tree ring with its obstacles,
/// charge waves and the parent body, capped at 1000 enemies alive. Values marked "template" come from the
/// battle view's template. Every enemy made here is named "Enemy" + its number + "(Clone)": the other battle
/// components find enemies by "Enemy" in the name and read the number back out of it.
/// </summary>
public sealed partial class Generate : Component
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

    /// <summary>No timed spawns, waves or parent bodies while this many enemies are alive.</summary>
    public const int AliveCap = 1000;

    /// <summary>Trees on a ring, one a degree.</summary>
    public const int TreeCount = 360;

    public const int BaseCount = 5;
    public const int RunCount = 12;

    /// <summary>Members of one charge wave.</summary>
    public const int ChargeCount = 50;

    /// <summary>How far the view may scroll from where the ring was built before the trees are let loose.</summary>
    public const float ReleaseDistance = 3500f;

    public const string EnemyPathPrefix = "Prefabs/Monster/Enemy";
    public const string TreePath = "Prefabs/Enemys";
    public const string BasePath = "Prefabs/Base";
    public const string RunPath = "Prefabs/Run";
    public const string ParentBodyPath = "Prefabs/ParentBody";

    /// <summary>Eleven enemy tiers; channel i makes tier i + 1.</summary>
    public const int TierCount = 11;

    // Templates are looked up on first use, not per spawn; tier paths are built once.
    private static readonly string[] s_tierPaths = TierPaths();
    private static readonly NumberedNames s_names = new("Enemy", "(Clone)");
    private readonly Template?[] _tiers = new Template?[TierCount];
    private Template? _tree;
    private Template? _base;
    private Template? _run;
    private Template? _parentBody;

    /// <summary>The parent body last made, for the HUD's warning and its health bar; it may have fallen since.</summary>
    internal Enemy? LiveParent;

    // The trees' components, index for index with gameTree, so the release writes Move without a lookup per tree.
    private readonly List<Enemy?> _treeEnemies = [];
    private SceneObject? _hinder;
    private MainView? _view;
    private UIScript? _hud;

    // Chasers that went this frame, and the hidden ones waiting per tier to be made again: a crowd at the cap
    // loses and replaces several enemies a second for the whole battle.
    private readonly List<Enemy> _parking = [];
    private readonly List<Enemy> _oldTrees = [];
    private readonly Reserve<Enemy>[] _waiting = MakeReserves();

    private bool BattleOver => (_hud ??= GetComponent<UIScript>()) is { IsOver: true };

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

    protected override void Frame()
    {
        BattleCollections.Hold(!BattleOver);
        // An ended battle makes nothing more, not even a ring that was due.
        if (BattleOver)
        {
            return;
        }
        var dt = GameTime.DeltaTime;
        if (IsCaeateTree)
        {
            IsCaeateTreeTime += dt;
            if (IsCaeateTreeTime > 5f)
            {
                CreateCubeAngle();
            }
        }

        if (IsEnemy)
        {
            if (EnemyNum - PerishNum < AliveCap)
            {
                RunChannels(dt);
                Shrink(dt);
                RunCharge(dt);
                RunParentBody(dt);
            }
            else
            {
                // At the cap the shrink period collapses for good (0 · 1.1 stays 0): once the crowd thins, every
                // frame below the cap tightens the open intervals, so the pressure comes back hard.
                RefreshTime = 0f;
                for (var i = 0; i < enemytime.Count; i++)
                {
                    enemytime[i] = 0f;
                }
            }
        }

        ReleaseTrees();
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
        _treeEnemies.Clear();
        IsCaeateTree = true;
        IsCaeateTreeTime = 4f;
        BodyCharge = false;
    }

    private SceneObject Player => _Role ??= SceneObject.Find("Role")!;
}
