using System.Diagnostics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using EngineBodyType = StarRing.Engine.Physics.BodyType;

namespace StarRing.Bench;

/// <summary>
/// The floor under the battle: the bodies of a battle taken as they stand and put into a world of Aether's own,
/// with the game's solver settings, stepped at the game's 0.02 s beat with the chasers steered at the player as the
/// game steers them. Kept apart as the game keeps them (<see cref="CrowdInSolver"/> false), the crowd's members
/// meet each other only in the same separation pass the game runs after each step, with the same walls: the same
/// physics job on the same bodies, without the scene, its transforms or the game. What it costs is the floor under
/// the battle; the battle's time over it is the engine's and the game's share. With the crowd in the solver, its
/// members collide in Aether like any other bodies: the library alone doing the physics of the same bodies, which
/// the whole engine's cost (its own separation included) is set against.
/// </summary>
internal sealed class BareAether
{
    private readonly World _world;
    private readonly Body _player;
    private readonly List<(Body Body, float Speed)> _chasers = [];
    private readonly CrowdSeparation _separation = new();
    private readonly List<(Body Body, CircleShape Circle)> _members = [];
    private readonly List<(Body Body, Fixture Fixture)> _walls = [];
    private readonly List<AVector2> _centres = [];
    private long _solverTicks;
    private long _crowdTicks;
    private int _measured;
    private SolverIterations _iterations = Iterations;

    private static SolverIterations Iterations => new()
    {
        VelocityIterations = 4,
        PositionIterations = 2,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };

    public BareAether(Scene scene, SceneObject player, bool crowdInSolver)
    {
        CrowdInSolver = crowdInSolver;
        _separation.Threads = scene.Physics.CrowdThreads;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _world = new World(new AVector2(0, 0));
        _world.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        Body? playerBody = null;
        var speeds = new List<float>();
        foreach (var root in scene.Roots)
        {
            Add(root, player, ref playerBody, speeds);
        }
        _player = playerBody ?? _world.CreateBody(AVector2.Zero, 0, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
        // A chaser held by the freeze when the bodies were taken walks at the crowd's usual pace.
        speeds.Sort();
        var usual = speeds.Count > 0 ? speeds[speeds.Count / 2] : 0.3f;
        for (var i = 0; i < _chasers.Count; i++)
        {
            if (_chasers[i].Speed <= 0)
            {
                _chasers[i] = (_chasers[i].Body, usual);
            }
        }
    }

    /// <summary>Mean milliseconds of the last <see cref="Measure"/>'s frames in Aether's step and in the separation,
    /// to set beside the battle's <c>Solver</c> and <c>Crowd</c> phases.</summary>
    public (double Solver, double Crowd) PhaseMeans => _measured == 0 ? default :
        (_solverTicks * 1000.0 / Stopwatch.Frequency / _measured, _crowdTicks * 1000.0 / Stopwatch.Frequency / _measured);

    /// <summary>The world, for stepping it alone (see <see cref="WarmStep"/>).</summary>
    public World World => _world;

    /// <summary>
    /// The thread's CPU milliseconds per step of <paramref name="world"/> stepped <paramref name="steps"/> times in a
    /// row with nothing between: Aether's data stays in the caches, so two worlds compared this way differ only in
    /// what they hold. Every body is stopped first, as what moves and how fast would weigh more than what the
    /// worlds hold; the figure is for comparing, not for a frame.
    /// </summary>
    public static double WarmStep(World world, int steps)
    {
        foreach (var body in world.BodyList)
        {
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
        }
        var iterations = Iterations;
        var cpu = ThreadClock.Milliseconds();
        for (var i = 0; i < steps; i++)
        {
            world.Step(0.02f, ref iterations);
        }
        return (ThreadClock.Milliseconds() - cpu) / steps;
    }

    /// <summary>Whether the crowd's members collide in Aether's solver instead of being kept apart after each step.</summary>
    public bool CrowdInSolver { get; }

    public int Bodies => _world.BodyList.Count;

    /// <summary>Contacts Aether keeps (pairs whose padded bounds overlap), touching or not.</summary>
    public int Contacts => _world.ContactCount;

    /// <summary>Of those, the ones whose shapes touch.</summary>
    public int Touching
    {
        get
        {
            var n = 0;
            foreach (var c in _world.ContactList)
            {
                n += c.IsTouching ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>One frame of <see cref="BenchBattle.FrameTime"/>: the steps it holds, each after the steering.</summary>
    public Figures Measure(int frames)
    {
        var figures = new Figures(frames);
        (_solverTicks, _crowdTicks) = (0, 0);
        figures.Begin();
        var stepTicks = 141_120L;
        var frameTicks = 117_600L;
        var accumulator = 0L;
        var walk = 0f;
        for (var f = 0; f < frames; f++)
        {
            accumulator += frameTicks;
            walk += BenchBattle.FrameTime;
            if (accumulator < stepTicks)
            {
                continue;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cpu = ThreadClock.Milliseconds();
            var start = Stopwatch.GetTimestamp();
            while (accumulator >= stepTicks)
            {
                accumulator -= stepTicks;
                Steer(walk);
                var stepStart = Stopwatch.GetTimestamp();
                _world.Step(0.02f, ref _iterations);
                var stepEnd = Stopwatch.GetTimestamp();
                if (!CrowdInSolver)
                {
                    Separate();
                }
                _solverTicks += stepEnd - stepStart;
                _crowdTicks += Stopwatch.GetTimestamp() - stepEnd;
            }
            figures.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, ThreadClock.Milliseconds() - cpu, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        figures.End();
        _measured = figures.Count;
        return figures;
    }

    /// <summary>The game's pass after each step: the members pushed apart, walled by what they cannot push.</summary>
    private void Separate()
    {
        _separation.Clear();
        _centres.Clear();
        for (var i = 0; i < _members.Count; i++)
        {
            _centres.Add(PhysicsWorld.AddMember(_separation, _members[i].Body, _members[i].Circle));
        }
        for (var i = 0; i < _walls.Count; i++)
        {
            PhysicsWorld.AddWall(_separation, _walls[i].Body, _walls[i].Fixture);
        }
        _separation.Relax();
        for (var i = 0; i < _members.Count; i++)
        {
            PhysicsWorld.MoveMember(_members[i].Body, _centres[i], _separation.Position(i));
        }
    }

    private void Steer(float walk)
    {
        // The player walks the battle's slow circle, at its walking pace of 24 units a second.
        _player.LinearVelocity = new AVector2(MathF.Cos(walk * 0.3f), MathF.Sin(walk * 0.3f)) * (24f / PhysicsWorld.UnitsPerMetre);
        var target = _player.Position;
        for (var i = 0; i < _chasers.Count; i++)
        {
            var (body, speed) = _chasers[i];
            var d = target - body.Position;
            var length = d.Length();
            body.LinearVelocity = length > 1e-6f ? d * (speed / length) : AVector2.Zero;
        }
    }

    private void Add(SceneObject o, SceneObject player, ref Body? playerBody, List<float> speeds)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        Body? body = null;
        var rb = o.GetComponent<Rigidbody2D>();
        var m = o.WorldMatrix;
        var scale = new System.Numerics.Vector2(
            MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)), MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22)));
        foreach (var c in o.Components)
        {
            if (c is not Collider col || !col.Enabled)
            {
                continue;
            }
            if (body == null)
            {
                var type = rb != null ? rb.BodyType : col.IsTrigger ? EngineBodyType.Kinematic : EngineBodyType.Static;
                var at = new AVector2(m.M41 / PhysicsWorld.UnitsPerMetre, m.M42 / PhysicsWorld.UnitsPerMetre);
                body = _world.CreateBody(at, MathF.Atan2(m.M12, m.M11), type switch
                {
                    EngineBodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
                    EngineBodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
                    _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
                });
                body.SleepingAllowed = false;
                body.IgnoreGravity = true;
                body.IgnoreCCD = true;
                body.FixedRotation = rb == null || rb.FreezeRotation;
                if (o == player)
                {
                    playerBody = body;
                }
                else if (rb is { BodyType: EngineBodyType.Dynamic })
                {
                    var speed = rb.Velocity.Length() / PhysicsWorld.UnitsPerMetre;
                    _chasers.Add((body, speed));
                    if (speed > 0)
                    {
                        speeds.Add(speed);
                    }
                }
            }
            var offset = col.Offset * scale / PhysicsWorld.UnitsPerMetre;
            Shape shape = col switch
            {
                CircleCollider2D circle => new CircleShape(
                    MathF.Max(1e-3f, MathF.Abs(circle.Radius) * MathF.Max(scale.X, scale.Y) / PhysicsWorld.UnitsPerMetre), 1f)
                { Position = new AVector2(offset.X, offset.Y) },
                BoxCollider2D box => new PolygonShape(PolygonTools.CreateRectangle(
                    MathF.Max(1e-3f, MathF.Abs(box.Size.X * scale.X) / (2 * PhysicsWorld.UnitsPerMetre)),
                    MathF.Max(1e-3f, MathF.Abs(box.Size.Y * scale.Y) / (2 * PhysicsWorld.UnitsPerMetre)),
                    new AVector2(offset.X, offset.Y), 0f), 1f),
                _ => throw new NotSupportedException(col.GetType().Name),
            };
            var fixture = body.CreateFixture(shape);
            fixture.IsSensor = col.IsTrigger;
            var member = rb is { Crowd: true, BodyType: EngineBodyType.Dynamic };
            if (rb is { Crowd: true } && !col.IsTrigger && !CrowdInSolver)
            {
                // As in the game's world: the crowd's members never meet each other in the solver.
                fixture.CollisionCategories = Category.Cat2;
                fixture.CollidesWith = Category.All & ~Category.Cat2;
            }
            if (!col.IsTrigger)
            {
                // Who is kept apart and who walls them, as the game's world sorts its bodies.
                if (member && shape is CircleShape circle && (_members.Count == 0 || _members[^1].Body != body))
                {
                    _members.Add((body, circle));
                }
                else if (rb is not { Crowd: false, BodyType: EngineBodyType.Dynamic } && !member)
                {
                    _walls.Add((body, fixture));
                }
            }
            fixture.Friction = 0f;
            if (rb != null && rb.BodyType == EngineBodyType.Dynamic)
            {
                body.Mass = rb.Mass;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            Add(o.GetChild(i), player, ref playerBody, speeds);
        }
    }
}
