using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace StarRing.Engine.Physics;

// The crowd (rigid bodies marked Crowd): its members are kept out of each other's way by CrowdSeparation after
// each step instead of by Aether's solver, which still handles every other pair they make.
public sealed partial class PhysicsWorld
{
    // Members' solid fixtures sit in a category of their own that does not collide with itself; Aether then never
    // makes a contact between two members (the broad phase still finds the pair and drops it at once).
    private const Category CrowdCategory = Category.Cat2;

    private readonly CrowdSeparation _separation = new();
    private readonly List<(BodyEntry Entry, AVector2 Centre)> _members = new(2048);

    /// <summary>Threads the crowd's separation may use; the battle plays the same with any number.</summary>
    public int CrowdThreads
    {
        get => _separation.Threads;
        set => _separation.Threads = value;
    }

    internal void ApplyCrowd(Rigidbody2D rb)
    {
        var fixtures = rb.Body!.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            Filter(fixtures[i], rb);
        }
        ForgetRole(rb.Body);
    }

    /// <summary>Has the body's part in the separation found again at the next step: its fixtures, type or crowd
    /// flag changed.</summary>
    private void ForgetRole(Body body)
    {
        if (_entryOf.TryGetValue(body, out var entry))
        {
            entry.Role = CrowdRole.Unknown;
        }
    }

    /// <summary>What a body is to the separation: found once and kept on its entry, so the pass over every body
    /// each step reads the entry alone, not its rigid body, colliders and fixtures (a thousand of them scattered
    /// through the heap, mostly out of the caches after the rest of the frame).</summary>
    private static void FindRole(BodyEntry e)
    {
        e.Circle = null;
        if (e.Rigidbody is { Crowd: true, BodyType: BodyType.Dynamic } && SolidCircle(e) is { } circle)
        {
            e.Role = CrowdRole.Member;
            e.Circle = circle;
        }
        else
        {
            e.Role = e.Rigidbody is { Crowd: false, BodyType: BodyType.Dynamic } ? CrowdRole.None : CrowdRole.Wall;
        }
    }

    /// <summary>Puts a fixture in the crowd's category or out of it, as its body is a member or not.</summary>
    private static void Filter(Fixture fixture, Rigidbody2D? rb)
    {
        var member = rb is { Crowd: true } && !fixture.IsSensor;
        fixture.CollisionCategories = member ? CrowdCategory : Category.Cat1;
        fixture.CollidesWith = member ? Category.All & ~CrowdCategory : Category.All;
    }

    /// <summary>Pushes the members that overlap after the step apart and moves their bodies there.</summary>
    private void SeparateCrowd()
    {
        _separation.Clear();
        _members.Clear();
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Active)
            {
                continue;
            }
            if (e.Role == CrowdRole.Unknown)
            {
                FindRole(e);
            }
            if (e.Role == CrowdRole.Member)
            {
                _members.Add((e, AddMember(_separation, e.Body, e.Circle!)));
            }
            else if (e.Role == CrowdRole.Wall)
            {
                AddObstacles(e);
            }
        }
        if (_members.Count == 0)
        {
            return;
        }
        _separation.Relax();
        for (var k = 0; k < _members.Count; k++)
        {
            var (e, before) = _members[k];
            MoveMember(e.Body, before, _separation.Position(k));
        }
    }

    /// <summary>Adds a member's body, its solid circle the shape kept apart; returns the circle's centre as added.</summary>
    internal static AVector2 AddMember(CrowdSeparation separation, Body body, CircleShape circle)
    {
        body.GetTransform(out var xf);
        var centre = Transform.Multiply(circle.Position, ref xf);
        separation.Add(new Vector2(centre.X, centre.Y), circle.Radius, 1f / body.Mass);
        return centre;
    }

    /// <summary>Moves a member's body by what the separation moved its circle's centre from <paramref name="before"/>.</summary>
    internal static void MoveMember(Body body, AVector2 before, Vector2 after)
    {
        if (after.X == before.X && after.Y == before.Y)
        {
            return;
        }
        var at = body.Position + new AVector2(after.X - before.X, after.Y - before.Y);
        body.SetTransformIgnoreContacts(ref at, body.Rotation);
    }

    /// <summary>The solid shapes of a body the members cannot push (a static or kinematic one: a tree, an obstacle,
    /// a chest, the parent body) as walls for them, so the separation never squeezes a pile's front row into it.
    /// <para>A dynamic body outside the crowd (the player) is no wall: the solver alone keeps the members out of it,
    /// and so moves it by the members that press on it, as it did when they collided with each other there. As a
    /// wall it held each member that reached it at its skin, step after step, and the player could not give way: a
    /// charge wave then held the player between two members and carried it for the rest of its rush (821 units on
    /// average over a table of waves, against 557 in the solver, where the wave flowed around it), and a pile
    /// leaning on the player touched it anew every few steps, each touch a hit.</para></summary>
    private void AddObstacles(BodyEntry e)
    {
        for (var k = 0; k < e.Colliders.Count; k++)
        {
            if (e.Colliders[k].Fixture is { IsSensor: false } fixture)
            {
                AddWall(_separation, e.Body, fixture);
            }
        }
    }

    /// <summary>Adds a solid fixture of a body the members cannot push as a wall.</summary>
    internal static void AddWall(CrowdSeparation separation, Body body, Fixture fixture)
    {
        body.GetTransform(out var xf);
        switch (fixture.Shape)
        {
            case CircleShape circle:
                var centre = Transform.Multiply(circle.Position, ref xf);
                separation.AddObstacle(new Vector2(centre.X, centre.Y), circle.Radius);
                break;
            case PolygonShape polygon:
                // The game's boxes: rectangles along the body's axes, perhaps off its centre.
                var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
                var vertices = polygon.Vertices;
                for (var v = 0; v < vertices.Count; v++)
                {
                    var at = new Vector2(vertices[v].X, vertices[v].Y);
                    (min, max) = (Vector2.Min(min, at), Vector2.Max(max, at));
                }
                var mid = (min + max) * 0.5f;
                var middle = Transform.Multiply(new AVector2(mid.X, mid.Y), ref xf);
                var angle = body.Rotation;
                separation.AddObstacle(
                    new Vector2(middle.X, middle.Y),
                    new Vector2(MathF.Cos(angle), MathF.Sin(angle)),
                    (max - min) * 0.5f);
                break;
        }
    }

    /// <summary>The member's solid circle, the shape the separation keeps apart.</summary>
    private static CircleShape? SolidCircle(BodyEntry e)
    {
        for (var k = 0; k < e.Colliders.Count; k++)
        {
            if (e.Colliders[k].Fixture is { IsSensor: false, Shape: CircleShape circle })
            {
                return circle;
            }
        }
        return null;
    }
}

internal enum CrowdRole
{
    Unknown,

    /// <summary>Kept apart from the other members by its solid circle.</summary>
    Member,

    /// <summary>Its solid shapes, if it has any, wall the members: a static or kinematic body, or a crowd body
    /// without a solid circle.</summary>
    Wall,

    /// <summary>A dynamic body outside the crowd (the player): the solver alone keeps the members out of it.</summary>
    None,
}
