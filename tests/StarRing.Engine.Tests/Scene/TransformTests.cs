/*
 * Checks the placement of scene objects: Euler angles, movement along own axes, and how local
 * values combine with those of the parents into world ones. Tests with rotation mostly compare
 * rounded vectors, while the last one compares exact floats against a matrix worked out
 * independently from the local values.
 */
using System.Numerics;
using StarRing.Engine.Scene;

namespace StarRing.Engine.Tests.Scene;

public sealed class TransformTests : EngineTest
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(0f, 180f, 45f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(300f, 100f, 200f)]
    public void Euler_angles_come_back_as_they_were_set(float x, float y, float z)
    {
        var o = new SceneObject("o") { LocalEulerAngles = new Vector3(x, y, z) };
        var back = SceneObject.FromEuler(o.LocalEulerAngles);
        // A quaternion and its negative stand for the same rotation, so the absolute dot product
        // is compared; near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(back, o.LocalRotation)) > 0.99999f);
        // Different angle triples can describe one rotation, so with a tilt about x only the
        // rotation itself is compared. With x at 0 the same numbers must come back, such as 270
        // and not -90.
        if (x == 0)
        {
            Assert.Equal(new Vector3(x, y, z), Round(o.LocalEulerAngles));
        }
    }

    [Fact]
    public void Translate_moves_along_the_objects_own_axes_in_world_units()
    {
        var parent = new SceneObject("p") { LocalScale = new Vector3(2, 2, 1) };
        var o = new SceneObject("o", parent) { LocalEulerAngles = new Vector3(0, 0, 90) };

        o.Translate(0, 10);

        // Up is along -x after a quarter turn; the parent's scale halves the local step.
        Assert.Equal(new Vector3(-10, 0, 0), Round(o.Position));
        Assert.Equal(new Vector3(-5, 0, 0), Round(o.LocalPosition));
        Assert.Equal(new Vector3(-1, 0, 0), Round(o.Up));
    }

    [Fact]
    public void A_half_turn_about_y_mirrors_the_right_axis_and_keeps_up()
    {
        var o = new SceneObject("o");
        o.Rotate(new Vector3(0, 180, 0));
        Assert.Equal(180f, MathF.Round(o.LocalEulerAngles.Y));
        Assert.Equal(new Vector3(-1, 0, 0), Round(o.Right));
        Assert.Equal(new Vector3(0, 1, 0), Round(o.Up));
    }

    [Fact]
    public void Moving_a_parent_moves_the_world_position_of_every_descendant()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root) { LocalPosition = new Vector3(5, 0, 0) };
        var leaf = new SceneObject("leaf", mid) { LocalPosition = new Vector3(0, 7, 0) };
        Assert.Equal(new Vector3(5, 7, 0), leaf.Position);

        root.LocalPosition = new Vector3(-100, -100, 0);
        // The offsets add up along the chain: -100 + 5 + 0 = -95 and -100 + 0 + 7 = -93.
        Assert.Equal(new Vector3(-95, -93, 0), leaf.Position);

        // With no parent left, the local position has to take over the whole world position for
        // the leaf to stay where it is.
        leaf.SetParent(null, keepWorldPlacement: true);
        Assert.Equal(new Vector3(-95, -93, 0), Round(leaf.Position));
    }

    [Fact]
    public void World_placements_follow_every_move_above_them_and_position_agrees_with_the_matrix_to_the_bit()
    {
        var root = new SceneObject("root") { LocalScale = new Vector3(1.5f, 1.5f, 1f), LocalEulerAngles = new Vector3(0, 0, 33) };
        var mid = new SceneObject("mid", root) { LocalPosition = new Vector3(5.3f, -2.1f, 0), LocalEulerAngles = new Vector3(0, 180, 12) };
        var leaf = new SceneObject("leaf", mid) { LocalPosition = new Vector3(0.7f, 7.9f, 0), LocalScale = new Vector3(0.3f, 2f, 1f) };
        var other = new SceneObject("other", root) { LocalPosition = new Vector3(-40f, 3f, 0) };
        // Vectors are rows here, so the object's scale, rotation and translation come first and
        // the parent's matrix is multiplied on the right. The comparison below is exact, and float
        // products depend on their order, so the grouping matters too.
        Matrix4x4 Expected(SceneObject o) =>
            Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition)
            * (o.Parent == null ? Matrix4x4.Identity : Expected(o.Parent));
        // The changes hit each level above the leaf, the leaf itself, and then a new parent. A
        // world matrix kept from an earlier pass would show up as a mismatch after one of them.
        // The empty first move checks the state as built.
        var moves = new Action[]
        {
            () => { },
            () => root.LocalPosition = new Vector3(-1234.5f, 98.25f, 0),
            () => mid.LocalEulerAngles = new Vector3(0, 0, 71),
            () => leaf.LocalPosition = new Vector3(-3.3f, 1.1f, 0),
            () => root.LocalEulerAngles = new Vector3(0, 180, 5),
            () => leaf.SetParent(other),
            () => other.LocalScale = new Vector3(2f, 0.5f, 1f),
        };
        foreach (var move in moves)
        {
            // The position is read first each time, before anything has worked out the leaf's matrix.
            move();
            var position = leaf.Position;
            Assert.Equal(Expected(leaf), leaf.WorldMatrix);
            Assert.Equal(leaf.WorldMatrix.Translation, position);
        }
    }

    /// <summary>
    /// Rounds to three decimals to hide float noise. Adding 0f turns a negative zero, as left by
    /// rounding -0.0001, into plain zero.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
