namespace StarRing.Engine.Physics;

/// <summary>
/// Splits a range of indices into contiguous parts and runs them on a few threads at once, the calling thread
/// taking the first part. The threads are made once for the process and wait between calls, so a call allocates
/// nothing (the thread pool's parallel loops allocate per call, which a battle frame may not).
/// </summary>
internal static class RangeWorkers
{
    private static readonly object s_gate = new();
    private static readonly List<Worker> s_workers = [];
    private static readonly CountdownEvent s_done = new(1);

    /// <summary>Runs <paramref name="work"/>(from, to) over [0, <paramref name="count"/>) in
    /// <paramref name="parts"/> parts and returns when all are done. One caller at a time.</summary>
    public static void Run(Action<int, int> work, int count, int parts)
    {
        lock (s_gate)
        {
            while (s_workers.Count < parts - 1)
            {
                s_workers.Add(new Worker());
            }
            s_done.Reset(parts - 1);
            for (var k = 1; k < parts; k++)
            {
                s_workers[k - 1].Start(work, (int)((long)count * k / parts), (int)((long)count * (k + 1) / parts));
            }
            Exception? failure = null;
            try
            {
                work(0, (int)((long)count / parts));
            }
            catch (Exception e)
            {
                failure = e;
            }
            s_done.Wait();
            for (var k = 1; k < parts; k++)
            {
                failure ??= s_workers[k - 1].TakeFailure();
            }
            if (failure != null)
            {
                throw new InvalidOperationException("a part of a parallel range failed", failure);
            }
        }
    }

    private sealed class Worker
    {
        private readonly SemaphoreSlim _go = new(0);
        private Action<int, int>? _work;
        private int _from;
        private int _to;
        private Exception? _failure;

        public Worker()
        {
            new Thread(Loop) { IsBackground = true, Name = "StarRing range worker" }.Start();
        }

        public void Start(Action<int, int> work, int from, int to)
        {
            (_work, _from, _to) = (work, from, to);
            _go.Release();
        }

        public Exception? TakeFailure()
        {
            var failure = _failure;
            _failure = null;
            return failure;
        }

        private void Loop()
        {
            while (true)
            {
                _go.Wait();
                try
                {
                    _work!(_from, _to);
                }
                catch (Exception e)
                {
                    _failure = e;
                }
                s_done.Signal();
            }
        }
    }
}
