using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Korvel.Engine.Physics;

/// <summary>
/// Jitter's worker pool, one per process. Left to itself it starts nearly a thread per core, which
/// would starve the window's painters and the software renderer; it is cut to the first world's
/// thread count before any step uses it, and never changed again, since Jitter does not allow
/// changing it while another world may be stepping on it. Its workers block between steps.
/// </summary>
internal static class JitterPool
{
    private static readonly Lock SizeLock = new();
    private static volatile bool ready;

    /// <summary>Sizes the pool to <paramref name="threads"/>, the calling thread included, unless it is sized already.</summary>
    public static void EnsureSized(int threads)
    {
        if (ready)
        {
            return;
        }

        lock (SizeLock)
        {
            // The pool's instance must not be made by two threads at once either.
            JThreadPool pool = JThreadPool.Instance;
            if (pool.ThreadCount != threads)
            {
                pool.ChangeThreadCount(threads);
            }

            ready = true;
        }
    }
}
