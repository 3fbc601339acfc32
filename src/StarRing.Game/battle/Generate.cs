using System.Globalization;
using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame;

namespace StarRing.Battle;

/// <summary>
/// The spawner on the battle view root: timed enemies on sixteen channels, the tree ring with its obstacles,
/// charge waves and the parent body, capped at 1000 enemies alive. Values marked "template" come from the
/// battle view's template. Every enemy made here is named "Enemy" + its number + "(Clone)": the other battle
/// components find enemies by "Enemy" in the name and read the number back out of it.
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
            enemy.SceneObject.SetActive(false);
            enemy.NextLife();
            _waiting[enemy.TierIndex].Put(enemy);
        }
        _parking.Clear();
    }

    /// <summary>Takes a chaser of one of the tiers that has gone; it leaves at the end of the frame.</summary>
    internal void Park(Enemy enemy) => _parking.Add(enemy);

    protected override void Frame()
    {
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

    private void RunCharge(float dt)
    {
        if (!Charge)
        {
            return;
        }
        ChargeTime += dt;
        if (ChargeTime >= ChargeDateTime)
        {
            EnemyCharge();
            ChargeTime = 0f;
        }
    }

    private void RunParentBody(float dt)
    {
        if (!BodyCharge || IsBodyCharge)
        {
            return;
        }
        BodyChargeTime += dt;
        if (BodyChargeTime >= BodyChargeDateTime)
        {
            BodyChargeTime = 0f;
            CreateParentBody();
        }
    }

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

    /// <summary>One enemy of tier <paramref name="EType"/> + 1 at a point of the battle frame, ejected by a parent body.</summary>
    public void AddEnemy(int EType, Vector2 vector)
    {
        // A parent body on the screen-fixed layer keeps its own clock, past the end of the battle too.
        if (BattleOver)
        {
            return;
        }
        EnemyNum++;
        var enemy = MakeChaser(EType);
        enemy.LocalPosition = new Vector3(vector.X, vector.Y, 0f);
        enemy.GetComponent<Enemy>()!.IsBodyEnemy = true;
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

    /// <summary>
    /// A wave of 50 tier-1 enemies in two parallel lines 700 across and 900 up or down from the player, each way
    /// by a coin. Every member charges along one vector, from the first member to the player as it is now.
    /// </summary>
    public void EnemyCharge()
    {
        gameCharge.Clear();
        var p = Player.LocalPosition;
        var x = Rng.Range(0, 2) == 0 ? p.X + 700f : p.X - 700f;
        var y = Rng.Range(0, 2) == 0 ? p.Y + 900f : p.Y - 900f;
        for (var n = 0; n < ChargeCount; n++)
        {
            EnemyNum++;
            var o = MakeChaser(0);
            o.LocalPosition = n <= 25
                ? new Vector3(x + (10f * n), y - (2f * n), 0f)
                : new Vector3(x + (10f * n) - 250f, y + (2f * n), 0f);
            gameCharge.Add(o);
            var enemy = o.GetComponent<Enemy>()!;
            enemy.IsCharge = true;
            var from = Player.Position - gameCharge[0].Position;
            enemy.ChargeZ = new Vector2(from.X, from.Y);
        }
    }

    /// <summary>The parent body, in the screen-fixed layer at its template's place; it rises and emits on its own.</summary>
    public void CreateParentBody()
    {
        IsBodyCharge = true;
        var layer = (_view ??= GetComponent<MainView>()!).UI;
        (_parentBody ??= Resources.Load<Template>(ParentBodyPath)!).Instantiate(layer);
        GameSounds.Play(Sfx.ParentBodyRises);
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

    private Template Tier(int EType) => _tiers[EType] ??= Resources.Load<Template>(s_tierPaths[EType])!;

    /// <summary>A new enemy of tier <paramref name="EType"/> + 1 under the battle frame, named after the count as it
    /// stands: one of that tier that has gone and waits, made new again, or else one built from the template.</summary>
    private SceneObject MakeChaser(int EType)
    {
        if (_waiting[EType].Take(BattleCanvas) is { } enemy)
        {
            return Renew(enemy);
        }
        var made = MakeEnemy(Tier(EType));
        if (made.GetComponent<Enemy>() is { } fresh)
        {
            fresh.TierIndex = EType;
        }
        return made;
    }

    /// <summary>An enemy that went (or a tree of the old ring) made new, named after the count and shown.</summary>
    private SceneObject Renew(Enemy enemy)
    {
        enemy.Revive();
        var o = enemy.SceneObject;
        o.Name = s_names[EnemyNum];
        o.SetActive(true);
        enemy.Shown();
        return o;
    }

    /// <summary>A new enemy under the battle frame, named after the count as it stands.</summary>
    private SceneObject MakeEnemy(Template template)
    {
        var o = template.Instantiate(BattleCanvas);
        o.Name = s_names[EnemyNum];
        return o;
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
