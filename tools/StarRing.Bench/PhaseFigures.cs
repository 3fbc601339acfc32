using System.Text;
using StarRing.Engine;

namespace StarRing.Bench;

/// <summary>
/// The frames of a window split by <see cref="FramePhases"/>, for <c>--phases</c>: the mean of each phase over
/// all the stepped frames and over the slowest 1 % of them (by CPU time), with what else marks those frames (the
/// enemies topped up in them, collections), so a reader sees what the worst frames do that the usual ones do not.
/// </summary>
internal sealed class PhaseFigures
{
    private const int Phases = (int)FramePhase.Count;
    private readonly List<double[]> _ms = [];
    private readonly List<long[]> _bytes = [];
    private readonly List<double> _cpu = [];
    private readonly List<int> _topUps = [];
    private readonly List<int> _collections = [];
    private readonly List<int> _frameInCycle = [];

    /// <summary>The frame just run, as <see cref="FramePhases"/> holds it.</summary>
    public void Add(double cpuMs, int topUps, int collections, int frameInCycle)
    {
        var ms = new double[Phases];
        var bytes = new long[Phases];
        for (var p = 0; p < Phases; p++)
        {
            ms[p] = FramePhases.Milliseconds((FramePhase)p);
            bytes[p] = FramePhases.Bytes((FramePhase)p);
        }
        _ms.Add(ms);
        _bytes.Add(bytes);
        _cpu.Add(cpuMs);
        _topUps.Add(topUps);
        _collections.Add(collections);
        _frameInCycle.Add(frameInCycle);
    }

    public string Members()
    {
        var all = Enumerable.Range(0, _cpu.Count).ToArray();
        var worst = all.OrderByDescending(i => _cpu[i]).Take(Math.Max(1, _cpu.Count / 100)).ToArray();
        var b = new StringBuilder();
        b.Append("\"all\":{").Append(Means(all)).Append("},");
        b.Append("\"worst\":{").Append(Means(worst)).Append("},");
        // When in the cycle of pressed skills the worst frames fall (frames after the press of the ring blast, the
        // flame, the freeze: 0, 300, 600).
        b.Append("\"worst_cycle\":[").Append(string.Join(',', worst.Select(i => _frameInCycle[i]).Order())).Append("],");
        Figures.Add(b, "worst_collections", worst.Sum(i => _collections[i]));
        return b.ToString(0, b.Length - 1);
    }

    private string Means(int[] frames)
    {
        var b = new StringBuilder();
        Figures.Add(b, "cpu", frames.Average(i => _cpu[i]));
        for (var p = 0; p < Phases; p++)
        {
            var ms = frames.Average(i => _ms[i][p]);
            var bytes = frames.Average(i => _bytes[i][p]);
            if (ms >= 0.005 || bytes > 0)
            {
                Figures.Add(b, ((FramePhase)p).ToString(), ms);
            }
            if (bytes > 0)
            {
                Figures.Add(b, ((FramePhase)p) + "_bytes", bytes);
            }
        }
        Figures.Add(b, "top_ups", frames.Average(i => _topUps[i]));
        // The frame's time outside the physics as a share of the physics in the same frames, both from the phases'
        // own clock: this machine's speed drifts by up to twice over minutes and moves both alike, so two builds
        // compare by this far better than by their milliseconds.
        var physics = frames.Average(i => _ms[i][(int)FramePhase.Solver] + _ms[i][(int)FramePhase.Crowd]);
        if (physics > 0)
        {
            Figures.Add(b, "game_share", (frames.Average(i => _ms[i].Sum()) - physics) / physics);
        }
        return b.ToString(0, b.Length - 1);
    }
}
