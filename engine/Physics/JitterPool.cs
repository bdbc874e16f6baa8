using Korvel.Engine.Threading;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Korvel.Engine.Physics;

/// <summary>
/// Jitter's worker pool, one per process. Left to itself it starts nearly a thread per core, which
/// would starve the window's painters and the software renderer, so it is cut to the default lane
/// count before the first world is made. Jitter's resizing is not safe while any world steps (a
/// single-threaded step pauses the workers a resize is waking), so it happens once, here, and never again.
/// Its workers block between steps.
/// </summary>
internal static class JitterPool
{
    static JitterPool()
    {
        int threads = WorkCrew.DefaultLaneCount;
        if (threads > 1)
        {
            JThreadPool pool = JThreadPool.Instance;
            if (pool.ThreadCount != threads)
            {
                pool.ChangeThreadCount(threads);
            }
        }
        else if (JThreadPool.InstanceInitialized)
        {
            JThreadPool.Instance.ChangeThreadCount(1);
        }

        Threads = threads;
    }

    /// <summary>Threads of the pool, the stepping thread included; 1: there is no pool to share a step with.</summary>
    public static int Threads { get; }
}
