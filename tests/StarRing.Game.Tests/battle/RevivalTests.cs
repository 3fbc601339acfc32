using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>
/// The spawner reuses every enemy kind it makes again (the tiers' chasers, the enemies a parent body ejects, charge
/// members, ring trees). A reused one must be indistinguishable from a new one: each case lives a first life as a new
/// enemy, is battered the ways a battle batters it, goes, comes back in the same place, and must then show the same
/// state, step for step, as it did new. The state is read off the whole object tree by reflection (every object's
/// flags and placement, every public field and property of every component), so nothing here lists what a revival
/// must restore.
/// </summary>
public sealed class RevivalTests : HostTest
{
    private const int Steps = 12;

    private sealed class Arena
    {
        public Arena(GameHost host)
        {
            Host = host;
            B = BattleFixture.Open(host);
            host.FrameTime = 0.02f;
            B.Player.Skill = 0;
            Spawner = B.Spawner;
            Spawner.IsEnemy = false;
            Spawner.IsCaeateTree = false;
            Battle = Spawner.BattleCanvas;
            foreach (var o in Battle.Children.Where(c => c.Name.Contains("Enemy", StringComparison.Ordinal)).ToList())
            {
                o.DestroyNow();
            }
            host.Step();
        }

        public GameHost Host { get; }

        public BattleFixture B { get; }

        public Generate Spawner { get; }

        public SceneObject Battle { get; }

        public Vector3 Player => B.Player.SceneObject.LocalPosition;

        public Enemy Newest => Battle.FindChild("Enemy" + Spawner.EnemyNum + "(Clone)")!.GetComponent<Enemy>()!;

        /// <summary>A skill's area trigger on the enemy for one frame, as the barrier would touch it.</summary>
        public void Hit(Enemy enemy, float hurt)
        {
            var offset = enemy.GetComponent<Collider>()!.Offset;
            var trigger = new SceneObject("Halo", Battle) { LocalPosition = enemy.SceneObject.LocalPosition + new Vector3(offset, 0f) };
            var circle = trigger.AddComponent<CircleCollider2D>();
            circle.IsTrigger = true;
            circle.Radius = 5f;
            trigger.AddComponent<Skill>().Hurt = hurt;
            Host.Step();
            trigger.DestroyNow();
        }

        /// <summary>What a battle does to an enemy in a life: hit (bar shown, white flash, hit pending), frozen
        /// (ice, still, animation stopped), thawed on the player's other side and back (turned round twice, left
        /// facing the player on its right), then defeated. Chests it
        /// drops are cleared so that the next life meets the same world.</summary>
        public void Batter(Enemy enemy)
        {
            Hit(enemy, 1f);
            enemy.Move = false;
            enemy.SceneObject.FindChild("frozen")!.SetActive(true);
            enemy.GetComponent<Animaiton>()?.StopAnimation();
            Host.Step(3);
            enemy.SceneObject.LocalPosition = Player + new Vector3(-300f, 40f, 0f);
            enemy.Move = true;
            Host.Step(Enemy.HitSteps + 2);
            enemy.SceneObject.LocalPosition = Player + new Vector3(300f, -40f, 0f);
            Host.Step();
            Hit(enemy, enemy.Dehp * 3f);
            foreach (var chest in Battle.Children.Where(c => c.Name == "Chest").ToList())
            {
                chest.DestroyNow();
            }
        }

        /// <summary>The state of each of <paramref name="enemies"/> after each of <see cref="Steps"/> frames; without
        /// where the enemies stand when <paramref name="placed"/> is false.</summary>
        public List<string> Record(Func<IReadOnlyList<Enemy>> enemies, bool placed = true)
        {
            var states = new List<string>();
            for (var i = 0; i < Steps; i++)
            {
                Host.Step();
                states.Add(string.Join("\n---\n", enemies().Select(e => State(e.SceneObject, placed))));
            }
            return states;
        }
    }

    public static TheoryData<int, bool> Chasers()
    {
        var cases = new TheoryData<int, bool>();
        for (var tier = 1; tier <= Generate.TierCount; tier++)
        {
            cases.Add(tier, false);
        }
        cases.Add(1, true);
        cases.Add(7, true);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Chasers))]
    public void A_reused_chaser_of_each_tier_and_a_reused_ejected_one_behave_as_new_ones(int tier, bool ejected)
    {
        using var host = StartHost();
        var a = new Arena(host);
        var at = a.Player + new Vector3(520f, 160f, 0f);
        Enemy Spawn()
        {
            if (ejected)
            {
                a.Spawner.AddEnemy(tier - 1, new Vector2(at.X, at.Y));
            }
            else
            {
                a.Spawner.AddEnemy(tier - 1);
                a.Newest.SceneObject.LocalPosition = at;
            }
            return a.Newest;
        }

        var first = Spawn();
        var asNew = a.Record(() => [first]);
        a.Batter(first);
        Assert.False(first.SceneObject.ActiveSelf);

        var again = Spawn();
        Assert.Same(first, again);
        AssertAlike(asNew, a.Record(() => [again]));
    }

    [Fact]
    public void A_reused_charge_wave_behaves_as_a_new_one()
    {
        using var host = StartHost();
        var a = new Arena(host);
        List<Enemy> Wave()
        {
            Rng.Seed(77);
            a.Spawner.EnemyCharge();
            return [.. a.Spawner.gameCharge.Select(o => o.GetComponent<Enemy>()!)];
        }

        // A wave starts as a pile of overlapping members. Aether meets the overlaps of new bodies in their first
        // step but those of re-enabled ones a step later, so a reused wave's members spread a step late and stand a
        // few units from where a new wave's would: where they stand is left out here, everything else must agree.
        var first = Wave();
        var asNew = a.Record(() => first, placed: false);
        a.Hit(first[3], 1f);
        foreach (var member in first)
        {
            // The rest of the rush, skipped: each member vanishes once its clock passes the limit.
            member.ChargeTime = Enemy.ChargeSeconds;
        }
        host.Step();
        Assert.All(first, m => Assert.False(m.SceneObject.ActiveSelf));

        var again = Wave();
        Assert.Equal(first.ToHashSet(), again.ToHashSet());
        AssertAlike(asNew, a.Record(() => again, placed: false));
    }

    [Fact]
    public void The_trees_of_a_rebuilt_ring_behave_as_those_of_a_new_ring()
    {
        using var host = StartHost();
        var a = new Arena(host);
        int[] watched = [0, 90, 180, 270];
        List<Enemy> Watched() => [.. watched.Select(i => a.Spawner.gameTree[i].GetComponent<Enemy>()!)];

        a.Spawner.CreateCubeAngle();
        var first = Watched();
        var asNew = a.Record(() => first);
        a.Hit(first[1], 1f);
        first[2].Move = true;
        first[3].SceneObject.FindChild("frozen")!.SetActive(true);
        host.Step(Enemy.HitSteps + 2);
        a.Hit(first[0], first[0].Dehp * 3f);
        Assert.False(first[0].SceneObject.ActiveSelf);

        a.Spawner.CreateCubeAngle();
        var again = Watched();
        Assert.Equal(first, again);
        AssertAlike(asNew, a.Record(() => again));
    }

    [Fact]
    public void Chasers_that_stray_and_come_back_allocate_nothing_in_the_median_cycle()
    {
        using var host = StartHost();
        var a = new Arena(host);
        void Cycle()
        {
            for (var tier = 0; tier < Generate.TierCount; tier++)
            {
                a.Spawner.AddEnemy(tier);
            }
            host.Step();
            for (var i = 0; i < a.Battle.ChildCount; i++)
            {
                var o = a.Battle.GetChild(i);
                if (o.ActiveSelf && o.Name.StartsWith("Enemy", StringComparison.Ordinal))
                {
                    // Past the leash: gone without a chest or a label, to wait for the next cycle.
                    o.LocalPosition = a.Player + new Vector3(Enemy.Leash + 100f, 0f, 0f);
                }
            }
            host.Step(2);
        }
        for (var i = 0; i < 5; i++)
        {
            Cycle();
        }

        // Aether grows its own contact and broad-phase buffers now and then, as in any crowd (a few cycles in
        // sixty); what the revival itself allocated would show in every cycle.
        var cycles = new long[30];
        for (var i = 0; i < cycles.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Cycle();
            cycles[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, cycles.Order().ElementAt(cycles.Length / 2));
        Assert.Equal(Generate.TierCount, a.Battle.Children.Count(c => c.Name.StartsWith("Enemy", StringComparison.Ordinal)));
    }

    /// <summary>Fails on the first frame and line where the reused enemies' state differs from the new ones'.</summary>
    private static void AssertAlike(List<string> asNew, List<string> reused)
    {
        for (var step = 0; step < asNew.Count; step++)
        {
            var expected = asNew[step].Split('\n');
            var actual = reused[step].Split('\n');
            for (var line = 0; line < Math.Max(expected.Length, actual.Length); line++)
            {
                var e = line < expected.Length ? expected[line] : "(nothing)";
                var r = line < actual.Length ? actual[line] : "(nothing)";
                Assert.True(e == r, $"frame {step + 1}, line {line + 1}:\nnew:    {e}\nreused: {r}");
            }
        }
    }

    /// <summary>Everything observable on an enemy's tree except its identity (its numbered name and the count of its
    /// lives): per object its path below the enemy, flags and placement; per component every public field and
    /// readable property. Unless <paramref name="placed"/>, where the enemy stands (its position and what follows
    /// from it in world space) is left out.</summary>
    private static string State(SceneObject root, bool placed)
    {
        var text = new StringBuilder();
        Describe(root, root, placed, text);
        return text.ToString();
    }

    private static void Describe(SceneObject o, SceneObject root, bool placed, StringBuilder text)
    {
        text.Append(PathBelow(o, root)).Append(" active=").Append(o.ActiveSelf);
        if (placed || o != root)
        {
            text.Append(" at=").Append(Format(o.LocalPosition, root));
        }
        text.Append(" turn=").Append(Format(o.LocalRotation, root))
            .Append(" scale=").Append(Format(o.LocalScale, root)).Append('\n');
        foreach (var c in o.Components)
        {
            text.Append("  ").Append(c.GetType().Name).Append(" enabled=").Append(c.Enabled);
            foreach (var (name, value) in Members(c))
            {
                if (!placed && name.StartsWith("World", StringComparison.Ordinal))
                {
                    continue;
                }
                text.Append(' ').Append(name).Append('=').Append(Format(value, root));
            }
            text.Append('\n');
        }
        foreach (var child in o.Children)
        {
            Describe(child, root, placed, text);
        }
    }

    private static readonly string[] s_identity = [nameof(Enemy.Life), nameof(Enemy.TierIndex), nameof(Component.Name), nameof(Component.SceneObject)];

    private static IEnumerable<(string Name, object? Value)> Members(Component c)
    {
        for (var type = c.GetType(); type != typeof(Component); type = type.BaseType!)
        {
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(declared))
            {
                yield return (f.Name, f.GetValue(c));
            }
            foreach (var p in type.GetProperties(declared))
            {
                if (p.GetIndexParameters().Length == 0 && p.GetMethod != null && !s_identity.Contains(p.Name))
                {
                    yield return (p.Name, p.GetValue(c));
                }
            }
        }
    }

    private static string PathBelow(SceneObject o, SceneObject root) =>
        o == root ? "." : PathBelow(o.Parent!, root) + "/" + o.Name;

    private static string Format(object? value, SceneObject root) => value switch
    {
        null => "null",
        float f => f.ToString("F3", CultureInfo.InvariantCulture),
        Vector2 v => $"({Format(v.X, root)}, {Format(v.Y, root)})",
        Vector3 v => $"({Format(v.X, root)}, {Format(v.Y, root)}, {Format(v.Z, root)})",
        Quaternion q => $"({Format(q.X, root)}, {Format(q.Y, root)}, {Format(q.Z, root)}, {Format(q.W, root)})",
        SceneObject o => IsBelow(o, root) ? PathBelow(o, root) : o.Name,
        Component c => c.GetType().Name + "@" + Format(c.SceneObject, root),
        Sprite sprite => "Sprite " + sprite.Name + "#" + RuntimeHelpers.GetHashCode(sprite).ToString(CultureInfo.InvariantCulture),
        string s => s,
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(i => Format(i, root))) + "]",
        _ when value.GetType().IsValueType => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        // Shared things (sprites, templates) are the same objects in both lives.
        _ => value.GetType().Name + "#" + RuntimeHelpers.GetHashCode(value).ToString(CultureInfo.InvariantCulture),
    };

    private static bool IsBelow(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }
}
