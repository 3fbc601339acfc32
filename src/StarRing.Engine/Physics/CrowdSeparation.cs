using System.Numerics;

namespace StarRing.Engine.Physics;

/// <summary>
/// Pushes overlapping circles of a crowd apart, in place of the rigid-body solver for the pairs inside the crowd.
/// A thousand chasers pressing on one spot make Aether's solver grow faster than the crowd (contacts per body rise
/// as the piles pack), while this costs the same per member however dense the pile.
/// <para>Once per step the members are sorted into the cells of a grid and each one lists the members within reach
/// of it (plus a margin for what the passes move). Each pass then works out every member's push from the positions
/// as they stand and only after that moves them all (a Jacobi relaxation). A member's push is summed over its own
/// list, in the order the listing gave it, so the result does not depend on how the passes, the bulk of the work,
/// are split across threads, nor on how many there are.</para>
/// <para>A pair shares its overlap by inverse mass, so a heavy tier shoulders light ones aside. Only a part of
/// each overlap is taken per pass: a member squeezed from several sides would otherwise be pushed past its
/// place and back again, which a pile shows as jitter.</para>
/// <para>Solid shapes the crowd cannot push (trees, obstacles) stand in the way as walls: after every pass each
/// member is put back out of those it entered, one shape after another in the order they were added, so a pile
/// pressing on a tree never squeezes its front row through it. The solver still handles those pairs itself and
/// reports their contacts; a member is put back to just inside the wall's skin (<see cref="Skin"/>), so a member
/// that leans on a wall stays in touch with it, as under the solver, instead of touching it anew step after step.</para>
/// </summary>
internal sealed class CrowdSeparation
{
    /// <summary>The part of each overlap a pass removes.</summary>
    public const float Stiffness = 0.7f;

    /// <summary>Passes per physics step. With 0.7 of each overlap taken per pass, eight keep the engine bench's pile
    /// of a thousand chasers (radius 18) within about 1.4 units of each other where they touch, 9 at the deepest
    /// (the solver held 0.8 and 5); half per pass settles looser, more than 0.7 overshoots where a chaser is
    /// squeezed from several sides.</summary>
    public const int Passes = 8;

    /// <summary>Below this many members one thread does the work: waking others costs more than it saves.</summary>
    public const int ParallelFrom = 1500;

    /// <summary>Neighbours a member keeps; a circle among equal ones touches six, the biggest tier among the smallest
    /// about fourteen. Pairs beyond this (members spawned on top of each other) are left out of this step.</summary>
    private const int MaxNeighbours = 32;

    /// <summary>How much nearer than touching, as a part of the smallest radius, a pair must come to be listed: more
    /// than a member in a pile moves in a step (a pair that closes faster is found at the next step).</summary>
    private const float Margin = 0.25f;

    /// <summary>The most, in metres, the passes of one step move a member (walls aside): Aether's own limit on the
    /// correction of a contact in a step (its maximum linear correction), so members spawned on top of each other
    /// part over a few steps instead of in a burst, while a member running at another (six units a step at 300 a
    /// second) is still held off.</summary>
    public const float MaxPush = 0.2f;

    /// <summary>How deep, in metres, a member pushed out of a wall is left in it: the solver's own slop (Aether's
    /// linear slop), which is what its contacts keep.</summary>
    public const float Skin = 0.005f;

    /// <summary>Room for twice the battle's cap from the start: the neighbour lists are big enough to live with the
    /// large objects, and growing one in the middle of a battle would cost a full collection.</summary>
    private const int InitialSize = 2048;

    /// <summary>Cells along a side of the grid at most: with cells of 50 units, 12,800 units, more than the crowd
    /// spreads (a chaser that strays 6,000 from the player is gone).</summary>
    private const int MaxGridSide = 256;

    private Vector2[] _position = [];
    private float[] _radius = [];
    private float[] _weight = [];
    private int[] _cellOf = [];
    private int[] _sorted = [];
    private Packed[] _packed = [];
    private Vector2[] _push = [];
    private int[] _neighbourCount = [];
    private int[] _neighbours = [];
    private readonly int[] _cellStart = new int[(MaxGridSide * MaxGridSide) + 1];
    private readonly List<Obstacle> _obstacles = [];
    // Per step, the members near each obstacle: (obstacle, packed member) in obstacle order, then packing order.
    // Room from the start for the ring's trees closing on the crowd, so the list does not grow in a battle.
    private readonly List<(int Obstacle, int Member)> _blocked = new(16 * InitialSize);
    private int _originX;
    private int _originY;
    private int _width;
    private int _height;
    private float _inverseCell;
    private float _margin;
    private float _smallest;
    private readonly Action<int, int> _pushRange;

    public CrowdSeparation()
    {
        _pushRange = ComputePushes;
        Grow(InitialSize);
    }

    public int Count { get; private set; }

    /// <summary>Threads the work may use, at least 1; the result is the same for any number. One by default: each of
    /// the eight passes is a few dozen microseconds of work at the cap (about 35, 70 at twice the cap), less than it
    /// takes to wake the helpers and wait for the last of them, and on a machine busy with other work they wake late.
    /// Split four ways the frames took longer at both sizes (wall p50 at the cap 1.6 and 2.6 against 2.0 and 2.9 ms,
    /// split from 500 members on; at twice the cap 3.4 and 3.9 against 3.9 and 6.5 ms; loads 8 to 18 on 15
    /// cores).</summary>
    public int Threads { get; set; } = 1;

    public Vector2 Position(int i) => _position[i];

    public void Clear()
    {
        Count = 0;
        _obstacles.Clear();
    }

    /// <summary>Adds a circle no member may enter, and that they never move.</summary>
    public void AddObstacle(Vector2 centre, float radius) =>
        _obstacles.Add(new Obstacle(centre, Vector2.UnitX, new Vector2(radius), radius));

    /// <summary>Adds a box no member may enter: its centre, the direction of its local x axis (a unit vector)
    /// and its half extents.</summary>
    public void AddObstacle(Vector2 centre, Vector2 axisX, Vector2 halfExtents) =>
        _obstacles.Add(new Obstacle(centre, axisX, halfExtents, -1f));

    /// <summary>Adds a member: a circle at <paramref name="position"/> that gives way in proportion to
    /// <paramref name="inverseMass"/> (more than 0). Returns its index.</summary>
    public int Add(Vector2 position, float radius, float inverseMass)
    {
        if (Count == _position.Length)
        {
            Grow(Count * 2);
        }
        _position[Count] = position;
        _radius[Count] = radius;
        _weight[Count] = inverseMass;
        return Count++;
    }

    /// <summary>Runs the passes, moving the members' positions.</summary>
    public void Relax()
    {
        if (Count == 0)
        {
            return;
        }
        var smallest = float.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            smallest = MathF.Min(smallest, _radius[i]);
        }
        _margin = Margin * smallest;
        _smallest = smallest;
        // Cells as wide as the reach of two of the smallest members: a crowd of the smallest tier, the usual one,
        // then looks at three cells by three, and a big member looks as many cells further as its size needs.
        _inverseCell = 1f / MathF.Max((2f * smallest) + _margin, 1e-4f);
        var parts = Count >= ParallelFrom ? Math.Max(1, Threads) : 1;
        BuildGrid();
        ListNeighbours();
        ListBlocked();
        for (var pass = 0; pass < Passes; pass++)
        {
            Run(_pushRange, parts);
            for (var a = 0; a < Count; a++)
            {
                _packed[a].Position += _push[a];
            }
            PushOutOfObstacles();
        }
        for (var a = 0; a < Count; a++)
        {
            _position[_sorted[a]] = _packed[a].Position;
        }
    }

    private void Run(Action<int, int> work, int parts)
    {
        if (parts == 1)
        {
            work(0, Count);
        }
        else
        {
            RangeWorkers.Run(work, Count, parts);
        }
    }

    /// <summary>Sorts the members into the cells of a grid over them, keeping their order within a cell, and packs
    /// them in that order (row by row), so the members of a run of cells in a row lie together in memory.</summary>
    private void BuildGrid()
    {
        var (minX, minY, maxX, maxY) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        for (var i = 0; i < Count; i++)
        {
            var (cx, cy) = (Floor(_position[i].X), Floor(_position[i].Y));
            (minX, minY, maxX, maxY) = (Math.Min(minX, cx), Math.Min(minY, cy), Math.Max(maxX, cx), Math.Max(maxY, cy));
        }
        // A member far from the rest is counted in the grid's edge cell, which only brings it nearer its
        // neighbours there: a pair within reach is still in neighbouring cells.
        (_originX, _originY) = (minX, minY);
        _width = Math.Min(maxX - minX + 1, MaxGridSide);
        _height = Math.Min(maxY - minY + 1, MaxGridSide);
        var cells = _width * _height;
        Array.Clear(_cellStart, 0, cells + 1);
        for (var i = 0; i < Count; i++)
        {
            var c = ColumnOf(_position[i].X) + (RowOf(_position[i].Y) * _width);
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (var c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }
        // Each entry c + 1 now ends cell c. Filled from the back, members taken last to first, so each cell ends up
        // in the members' order and entry c + 1 at the cell's start; then shifted into place.
        for (var i = Count - 1; i >= 0; i--)
        {
            _sorted[--_cellStart[_cellOf[i] + 1]] = i;
        }
        for (var c = 0; c < cells; c++)
        {
            _cellStart[c] = _cellStart[c + 1];
        }
        _cellStart[cells] = Count;
        for (var a = 0; a < Count; a++)
        {
            var i = _sorted[a];
            _packed[a] = new Packed(_position[i], _radius[i], _weight[i], ColumnOf(_position[i].X), RowOf(_position[i].Y));
        }
    }

    private int Floor(float metres) => (int)MathF.Floor(metres * _inverseCell);

    private int ColumnOf(float x) => Math.Clamp(Floor(x) - _originX, 0, _width - 1);

    private int RowOf(float y) => Math.Clamp(Floor(y) - _originY, 0, _height - 1);

    /// <summary>The members packed in the cells [x0, x1] of row y, clamped to the grid.</summary>
    private (int From, int To) RunOf(int y, int x0, int x1)
    {
        var row = y * _width;
        return (_cellStart[row + Math.Max(x0, 0)], _cellStart[row + Math.Min(x1, _width - 1) + 1]);
    }

    /// <summary>Lists, for each member, the members near enough to meet it in this step. Each pair is found once,
    /// from the larger member (the earlier packed of two alike), which looks as far as its own size reaches, and
    /// written into both lists; one thread does it, so the lists' order is the packing's.</summary>
    private void ListNeighbours()
    {
        Array.Clear(_neighbourCount, 0, Count);
        for (var a = 0; a < Count; a++)
        {
            var me = _packed[a];
            var cells = (int)MathF.Ceiling(((2f * me.Radius) + _margin) * _inverseCell);
            // A member of the smallest size finds only those packed after it (none is smaller), and the rows above
            // its own are packed before it: it starts at its own row, after itself. The most of a crowd is of the
            // smallest tier, so this halves the looking.
            var smallest = me.Radius == _smallest;
            for (var y = Math.Max(smallest ? me.CellY : me.CellY - cells, 0); y <= Math.Min(me.CellY + cells, _height - 1); y++)
            {
                var (from, to) = RunOf(y, me.CellX - cells, me.CellX + cells);
                if (smallest && y == me.CellY)
                {
                    from = Math.Max(from, a + 1);
                }
                for (var s = from; s < to; s++)
                {
                    ref readonly var other = ref _packed[s];
                    if (other.Radius > me.Radius || (other.Radius == me.Radius && s <= a))
                    {
                        continue;
                    }
                    var near = me.Radius + other.Radius + _margin;
                    // A pair goes into both lists or neither, so the two pushes stay opposite: a full list drops
                    // the pair for this step rather than push one side only.
                    if (Vector2.DistanceSquared(me.Position, other.Position) < near * near
                        && _neighbourCount[a] < MaxNeighbours && _neighbourCount[s] < MaxNeighbours)
                    {
                        _neighbours[(a * MaxNeighbours) + _neighbourCount[a]++] = s;
                        _neighbours[(s * MaxNeighbours) + _neighbourCount[s]++] = a;
                    }
                }
            }
        }
    }

    /// <summary>The push of each packed member in [from, to) from the overlaps it has now; reads positions and
    /// writes only the pushes of its own range.</summary>
    private void ComputePushes(int from, int to)
    {
        for (var a = from; a < to; a++)
        {
            var me = _packed[a];
            var push = Vector2.Zero;
            var first = a * MaxNeighbours;
            var end = first + _neighbourCount[a];
            for (var k = first; k < end; k++)
            {
                var s = _neighbours[k];
                ref readonly var other = ref _packed[s];
                var d = me.Position - other.Position;
                var reach = me.Radius + other.Radius;
                var distanceSquared = d.LengthSquared();
                if (distanceSquared >= reach * reach)
                {
                    continue;
                }
                var distance = MathF.Sqrt(distanceSquared);
                // Two members on the very same spot part along x, the one packed first to the right, so the pair's
                // pushes stay opposite.
                var normal = distance > 1e-6f ? d / distance : new Vector2(a < s ? 1f : -1f, 0f);
                push += normal * ((reach - distance) * Stiffness * (me.Weight / (me.Weight + other.Weight)));
            }
            // Deep overlaps (a wave spawned in a tight line, enemies ejected on one spot) come apart over a few
            // steps, as the solver parts them, instead of bursting apart at once.
            var moved = me.Position - me.Start + push;
            var length = moved.Length();
            _push[a] = length > MaxPush ? push - (moved * (1f - (MaxPush / length))) : push;
        }
    }

    /// <summary>Finds the members whose cells lie within reach of each obstacle.</summary>
    private void ListBlocked()
    {
        _blocked.Clear();
        for (var o = 0; o < _obstacles.Count; o++)
        {
            var obstacle = _obstacles[o];
            // The box's reach along the world axes, turned as it is.
            var reach = new Vector2(
                (MathF.Abs(obstacle.AxisX.X) * obstacle.Half.X) + (MathF.Abs(obstacle.AxisX.Y) * obstacle.Half.Y),
                (MathF.Abs(obstacle.AxisX.Y) * obstacle.Half.X) + (MathF.Abs(obstacle.AxisX.X) * obstacle.Half.Y));
            var cell = 1f / _inverseCell;
            var (low, high) = (obstacle.Centre - reach - new Vector2(cell), obstacle.Centre + reach + new Vector2(cell));
            for (var y = RowOf(low.Y); y <= RowOf(high.Y); y++)
            {
                var (from, to) = RunOf(y, ColumnOf(low.X), ColumnOf(high.X));
                for (var s = from; s < to; s++)
                {
                    _blocked.Add((o, s));
                }
            }
        }
    }

    /// <summary>Puts every member back out of the obstacles it entered, the whole way.</summary>
    private void PushOutOfObstacles()
    {
        for (var k = 0; k < _blocked.Count; k++)
        {
            var (o, s) = _blocked[k];
            ref var member = ref _packed[s];
            member.Position += _obstacles[o].PushOut(member.Position, member.Radius);
        }
    }

    private void Grow(int size)
    {
        Array.Resize(ref _position, size);
        Array.Resize(ref _radius, size);
        Array.Resize(ref _weight, size);
        Array.Resize(ref _cellOf, size);
        Array.Resize(ref _sorted, size);
        Array.Resize(ref _packed, size);
        Array.Resize(ref _push, size);
        Array.Resize(ref _neighbourCount, size);
        Array.Resize(ref _neighbours, size * MaxNeighbours);
    }

    private readonly record struct Obstacle(Vector2 Centre, Vector2 AxisX, Vector2 Half, float Radius)
    {
        /// <summary>The move that takes a circle at <paramref name="p"/> out of this shape, or zero.</summary>
        public Vector2 PushOut(Vector2 p, float radius)
        {
            var d = p - Centre;
            if (Radius >= 0f)
            {
                var reach = Radius + radius - Skin;
                var distanceSquared = d.LengthSquared();
                if (distanceSquared >= reach * reach)
                {
                    return Vector2.Zero;
                }
                var distance = MathF.Sqrt(distanceSquared);
                return (distance > 1e-6f ? d / distance : Vector2.UnitY) * (reach - distance);
            }
            // In the box's own axes.
            var axisY = new Vector2(-AxisX.Y, AxisX.X);
            var local = new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, axisY));
            var nearest = Vector2.Clamp(local, -Half, Half);
            Vector2 move;
            if (nearest != local)
            {
                var outside = local - nearest;
                var distance = outside.Length();
                if (distance >= radius - Skin)
                {
                    return Vector2.Zero;
                }
                move = outside / distance * (radius - Skin - distance);
            }
            else
            {
                // The centre is inside: out through the nearest side.
                var toX = Half.X - MathF.Abs(local.X);
                var toY = Half.Y - MathF.Abs(local.Y);
                move = toX < toY
                    ? new Vector2(MathF.CopySign(toX + radius - Skin, local.X), 0f)
                    : new Vector2(0f, MathF.CopySign(toY + radius - Skin, local.Y));
            }
            return (AxisX * move.X) + (axisY * move.Y);
        }
    }

    private struct Packed(Vector2 position, float radius, float weight, int cellX, int cellY)
    {
        public Vector2 Position = position;

        /// <summary>Where the step found it.</summary>
        public readonly Vector2 Start = position;
        public readonly float Radius = radius;
        public readonly float Weight = weight;
        public readonly int CellX = cellX;
        public readonly int CellY = cellY;
    }
}
