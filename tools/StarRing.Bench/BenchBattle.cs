using System.Diagnostics;
using System.Numerics;
using StarRing.Battle;
using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Bench;

/// <summary>
/// The real battle at a crowd of <see cref="Crowd"/>, headless through the host: opened from the home view, every
/// passive skill at grade 5, the ring of trees and its obstacles, the crowd topped back up inside each frame (in
/// play the spawner replaces the fallen inside the frame too), the flame, the ring blast and the freeze pressed
/// in turn every five seconds, offers taken at once, the player unkillable and walking a slow circle.
/// </summary>
internal sealed class BenchBattle : IDisposable
{
    public const float FrameTime = 1f / 60f;

    // One active skill every five seconds, in turn: each of the three every fifteen. The freeze holds the crowd
    // for five of those fifteen seconds, so most frames see the crowd pressing.
    private const int PressEvery = 300;

    private readonly string _dataDir;
    private readonly GameHost _host;
    private readonly Generate _spawner;
    private readonly UIScript _hud;
    private readonly Role _role;
    private float _walk;
    private int _frame;
    private int _topUpTier;

    public BenchBattle(int crowd)
    {
        Crowd = crowd;
        _dataDir = Path.Combine(Path.GetTempPath(), "starring-bench-" + Environment.ProcessId + "-" + crowd);
        Directory.CreateDirectory(_dataDir);
        _host = GameHost.Start(_dataDir, 1);
        _host.FrameTime = FrameTime;
        if (int.TryParse(Environment.GetEnvironmentVariable("STARRING_CROWD_THREADS"), out var threads))
        {
            Scene.Current.Physics.CrowdThreads = threads;
        }
        _host.Click(_host.Find<HomePage>()!.StartGameBtn);
        _host.Step();
        _spawner = _host.Find<Generate>()!;
        _hud = _host.Find<UIScript>()!;
        var role = _role = _host.Find<Role>()!;
        var upgrade = _host.Find<Upgrade>()!;
        _hud.Lvlimit = int.MaxValue;
        role.MainJson["Hp"] = "20";
        for (var skill = 1; skill <= 6; skill++)
        {
            while (GradeOf(role, skill) < 5)
            {
                upgrade.UpgradeAdd(skill, 0);
            }
        }
    }

    public int Crowd { get; }

    public Generate Spawner => _spawner;

    public SceneObject Player => _role.SceneObject;

    /// <summary>Objects under the battle's root, hidden ones included: what a long battle piles up.</summary>
    public int BattleObjects => Count(_spawner.BattleCanvas);

    /// <summary>One frame with its upkeep; true when it ran a physics step. The time and bytes cover the upkeep too.</summary>
    public bool Frame(out double ms, out double cpuMs, out long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ThreadClock.Milliseconds();
        var start = Stopwatch.GetTimestamp();
        var collections = GC.CollectionCount(0);
        var frameInCycle = _frame % (3 * PressEvery);
        var topUps = Upkeep();
        _host.Step();
        ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        cpuMs = ThreadClock.Milliseconds() - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var stepped = GameLoop.LastFrameSteps > 0;
        if (stepped && Phases != null)
        {
            Phases.Add(cpuMs, topUps, GC.CollectionCount(0) - collections, frameInCycle);
        }
        return stepped;
    }

    /// <summary>When set, each stepped frame's phases are kept here (see <see cref="FramePhases"/>).</summary>
    public PhaseFigures? Phases { get; set; }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(out _, out _, out _);
        }
    }

    /// <summary>Measures <paramref name="frames"/> frames: all of them, and apart the ones without a physics step.</summary>
    public (Figures Stepped, Figures Unstepped) Measure(int frames)
    {
        var stepped = new Figures(frames);
        var unstepped = new Figures(frames);
        stepped.Begin();
        for (var i = 0; i < frames; i++)
        {
            var step = Frame(out var ms, out var cpu, out var bytes);
            (step ? stepped : unstepped).Add(ms, cpu, bytes);
        }
        stepped.End();
        return (stepped, unstepped);
    }

    /// <summary>The whole game's state as one hash (see <see cref="BattleFingerprint"/>): replays of the battle
    /// must end alike for their frames to be compared one by one.</summary>
    public string Fingerprint() => StarRing.Pilot.BattleFingerprint.Of(_dataDir);

    /// <summary>Lets the ring's trees loose on the crowd, as walking far enough from the ring's centre would.</summary>
    public void ReleaseRing()
    {
        foreach (var tree in _spawner.gameTree)
        {
            if (tree.GetComponent<Enemy>() is { } e)
            {
                e.Move = true;
            }
        }
    }

    /// <summary>The bench's own part of a frame; returns the enemies it topped up.</summary>
    private int Upkeep()
    {
        if (_hud.sikllValues.Count > 0)
        {
            _hud.MoveUpClick1();
        }
        // The four tiers in turn across frames, not from the first each frame: a frame short of one enemy would
        // otherwise always make the first tier, while the fallen of the other three waited hidden for ever.
        var topUps = 0;
        while (_spawner.EnemyNum - _spawner.PerishNum < Crowd)
        {
            _spawner.AddEnemy(_topUpTier);
            _topUpTier = (_topUpTier + 1) % 4;
            topUps++;
        }
        switch (_frame++ % (3 * PressEvery))
        {
            case 0:
                _hud.Btn1OnClick();
                break;
            case PressEvery:
                _hud.BtnOnClick();
                break;
            case 2 * PressEvery:
                _hud.Btn2OnClick();
                break;
        }
        _walk += FrameTime;
        Input.SetStick(new Vector2(MathF.Cos(_walk * 0.3f), MathF.Sin(_walk * 0.3f)) * 0.6f);
        return topUps;
    }

    private static int GradeOf(Role role, int skill)
    {
        var o = role.SkillGames[skill - 1];
        return o.ActiveSelf ? o.GetComponent<Skill>()!.Grade : 0;
    }

    private static int Count(SceneObject o)
    {
        var n = o.ChildCount;
        for (var i = 0; i < o.ChildCount; i++)
        {
            n += Count(o.GetChild(i));
        }
        return n;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
