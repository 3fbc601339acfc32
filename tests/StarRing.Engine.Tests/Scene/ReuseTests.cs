/*
 * Checks the three means of resetting an object tree for reuse: FieldCopy for a component's
 * fields, RestartComponents for its first ticks, and TreeSnapshot for the state of the objects and
 * their built-in components. Each test changes something after it was built, applies one of them
 * and compares the result with the starting state. What must survive the reset is checked as well.
 */
using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Engine.Tests.Scene;

/// <summary>The tools that put a reused object tree back as it was built.</summary>
public sealed class ReuseTests : EngineTest
{
    /// <summary>
    /// Holds one field for each case the copy must tell apart: public, private, read-only, marked
    /// as kept, and the backing field of a property.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count = 3;

        public List<int> Seen = [];

        [KeptOnReuse]
        public int Uses;

        public readonly int Fixed = 7;

        /// <summary>
        /// The field target puts the attribute on the compiler-made backing field, which is what a
        /// copy by fields meets.
        /// </summary>
        [field: KeptOnReuse]
        public string Tag { get; set; } = "";

        private float _clock;

        public float Clock => _clock;

        public void Tick() => _clock += 1f;
    }

    [Fact]
    public void A_field_copy_writes_every_field_but_the_kept_and_read_only_ones()
    {
        Assert.Equal(["Count", "Seen", "_clock"], FieldCopy<Counter>.Fields);

        var from = new Counter();
        var to = new Counter { Count = 9, Seen = [1], Uses = 4, Tag = "kept" };
        to.Tick();
        FieldCopy<Counter>.Into(from, to);

        Assert.Equal((3, 0f, 4, "kept"), (to.Count, to.Clock, to.Uses, to.Tag));
        // The copy is shallow: both counters now hold the same list, so adding to one shows in the
        // other.
        Assert.Same(from.Seen, to.Seen);
    }

    [Fact]
    public void A_restarted_tree_gets_its_first_ticks_again_before_any_other_callback_and_a_hidden_one_when_shown()
    {
        var journal = new List<string>();
        var root = new SceneObject("r");
        root.AddComponent<Recorder>().Journal = journal;
        new SceneObject("c", root).AddComponent<Recorder>().Journal = journal;
        Frames(1);

        journal.Clear();
        root.RestartComponents();
        // A second restart before the next frame must not lead to a second first tick.
        root.RestartComponents();
        Frames(1);
        Assert.Equal(["r.first", "c.first", "r.frame", "c.frame", "r.after", "c.after"], journal.Where(j => !j.EndsWith("physics", StringComparison.Ordinal)));

        journal.Clear();
        root.SetActive(false);
        // Restarting while hidden runs nothing yet; the first ticks wait until the tree is shown.
        root.RestartComponents();
        Frames(1);
        Assert.Empty(journal);
        root.SetActive(true);
        Frames(1);
        Assert.Equal(["r.first", "c.first", "r.frame"], journal.Where(j => !j.EndsWith("physics", StringComparison.Ordinal)).Take(3));
    }

    [Fact]
    public void A_snapshot_puts_back_flags_placement_looks_bar_and_motion_but_not_the_roots_own_flag()
    {
        var built = new Sprite(Texture.WhitePixel, "built");
        var root = new SceneObject("r") { LocalPosition = new Vector3(1, 2, 0) };
        var body = root.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        root.AddComponent<CircleCollider2D>().Radius = 10;
        var look = root.AddComponent<SpriteRenderer>();
        look.Sprite = built;
        var bar = new SceneObject("bar", root) { LocalPosition = new Vector3(0, 30, 0) };
        var progress = bar.AddComponent<ProgressBar>();
        progress.Value = 1f;
        var ice = new SceneObject("ice", root);
        ice.SetActive(false);
        var snapshot = TreeSnapshot.Take(root);
        Frames(1);

        root.LocalPosition = new Vector3(500, 0, 0);
        root.LocalEulerAngles = new Vector3(0, 180, 0);
        // This sets the world rotation. Under a root turned by 180 degrees, the bar needs a local
        // turn to cancel it, so its local rotation really changes and has to be restored.
        bar.EulerAngles = Vector3.Zero;
        bar.SetActive(false);
        ice.SetActive(true);
        look.Sprite = new Sprite(Texture.WhitePixel, "flash");
        look.Color = new Color(1, 0, 0, 1);
        look.Enabled = false;
        progress.Value = 0.25f;
        body.Velocity = new Vector2(300, 0);
        Frames(1);
        root.SetActive(false);

        snapshot.Restore();

        // The root was active when the snapshot was taken and stays hidden after Restore, so
        // showing it is left to the caller. The flags of the children do come back.
        Assert.False(root.ActiveSelf);
        Assert.Equal((new Vector3(1, 2, 0), Quaternion.Identity), (root.LocalPosition, root.LocalRotation));
        Assert.Equal((true, new Vector3(0, 30, 0), Quaternion.Identity), (bar.ActiveSelf, bar.LocalPosition, bar.LocalRotation));
        Assert.False(ice.ActiveSelf);
        Assert.Equal((built, Color.White, true), (look.Sprite, look.Color, look.Enabled));
        Assert.Equal(1f, progress.Value);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }
}
