using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.UI.Focus;

namespace StarRing.Engine.Tests.UI.Focus;

public sealed class FocusGeometryTests
{
    // A menu as the game lays them out: two round corner buttons on top, a stack of three wide buttons, a 3 × 2
    // grid of cards below it and a small corner button at the bottom left.
    //   0 corner-left      1 corner-right
    //        2 wide
    //        3 wide
    //        4 wide
    //   5 card  6 card  7 card
    //   8 card  9 card 10 card
    //  11 corner
    private static readonly RectF[] s_menu =
    [
        At(-440, 830, 128, 128), At(440, 830, 128, 128),
        At(0, 300, 640, 140), At(0, 120, 640, 140), At(0, -60, 640, 140),
        At(-320, -300, 296, 290), At(0, -300, 296, 290), At(320, -300, 296, 290),
        At(-320, -620, 296, 290), At(0, -620, 296, 290), At(320, -620, 296, 290),
        At(-400, -880, 200, 100),
    ];

    private static RectF At(float x, float y, float w, float h) => new(x - (w / 2f), y - (h / 2f), w, h);

    private static Vector2 Dir(string d) => d switch
    {
        "up" => Vector2.UnitY,
        "down" => -Vector2.UnitY,
        "left" => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    [Theory]
    // A stack moves to its next row, a grid keeps its column and row.
    [InlineData(2, "down", 3)]
    [InlineData(3, "up", 2)]
    [InlineData(4, "down", 6)]
    [InlineData(5, "down", 8)]
    [InlineData(9, "up", 6)]
    [InlineData(5, "right", 6)]
    [InlineData(10, "left", 9)]
    [InlineData(6, "up", 4)]
    [InlineData(2, "up", 0)]
    // The corners: across the top, down into the stack, and the bottom corner from the grid's left column.
    [InlineData(0, "right", 1)]
    [InlineData(1, "down", 2)]
    [InlineData(8, "down", 11)]
    [InlineData(11, "up", 8)]
    // Wrapping round: the end of a row to its start, the bottom of a column to its top.
    [InlineData(7, "right", 5)]
    [InlineData(5, "left", 7)]
    [InlineData(9, "down", 2)]
    // Nothing ahead and nothing level to wrap to: the focus stays.
    [InlineData(3, "left", 3)]
    [InlineData(11, "left", 11)]
    public void A_move_lands_on_the_nearest_control_ahead_or_wraps_round_its_row_or_column(int from, string direction, int expected)
    {
        Assert.Equal(expected, FocusGeometry.Move(s_menu, from, Dir(direction)));
    }

    [Fact]
    public void The_focus_starts_on_the_top_control_and_the_leftmost_of_a_top_row()
    {
        Assert.Equal(0, FocusGeometry.First(s_menu));
        Assert.Equal(1, FocusGeometry.First([At(0, 0, 100, 100), At(-300, 200, 100, 100), At(300, 200, 100, 100)]));
    }
}
