using System.Runtime.ExceptionServices;

namespace Korvel.Engine.Threading;

/// <summary>
/// A few pre-started background threads that run a for-loop over an index range together with the
/// calling thread. The range is cut into contiguous chunks that the lanes take in turn; a call returns
/// when every chunk is done and allocates nothing. A job must not depend on which lane runs which
/// chunk, so its results are the same with any number of lanes. Idle threads spin briefly, then block.
/// </summary>
public sealed class WorkCrew : IDisposable
{
    /// <summary>The environment variable that sets the default lane count (1: everything on the calling thread).</summary>
    public const string ThreadsVariable = "PELMORA_THREADS";

    /// <summary>The most lanes a crew takes.</summary>
    public const int MaxLanes = 64;

    // More chunks than lanes, so a lane slowed down by the shared machine leaves its share to the others.
    private const int ChunksPerLane = 4;

    // Enough to catch the next call of the same frame without a trip through the kernel, short enough
    // not to hold a core between frames.
    private const int SpinCount = 200;

    private static readonly Lock SharedLock = new();
    private static readonly WorkCrew?[] SharedCrews = new WorkCrew?[MaxLanes + 1];
    private static int defaultLanes;

    private readonly Thread[] workers;
    private readonly ManualResetEventSlim[] wake;
    private readonly ManualResetEventSlim done = new(false, SpinCount);
    private readonly Exception?[] errors;
    private IRangeJob? job;
    private int count;
    private int chunkCount;
    private int nextChunk;
    private int pendingWorkers;
    private int busy;
    private volatile bool disposed;

    /// <summary>Starts a crew of <paramref name="lanes"/> lanes: the calling thread and lanes - 1 background threads.</summary>
    public WorkCrew(int lanes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lanes, MaxLanes);
        errors = new Exception?[lanes * ChunksPerLane];
        workers = new Thread[lanes - 1];
        wake = new ManualResetEventSlim[lanes - 1];
        // An event makes its wait lock the first time a wait blocks; one short timed-out wait each
        // makes it here, so no call of the crew ever allocates.
        done.Wait(1);
        for (int i = 0; i < workers.Length; i++)
        {
            wake[i] = new ManualResetEventSlim(false, SpinCount);
            wake[i].Wait(1);
            int lane = i + 1;
            workers[i] = new Thread(() => WorkerLoop(lane))
            {
                IsBackground = true,
                Name = "WorkCrew " + lane,
            };
            workers[i].Start();
        }
    }

    /// <summary>Lanes that run at once, the calling thread included.</summary>
    public int LaneCount => workers.Length + 1;

    /// <summary>
    /// Lanes a runtime uses unless told otherwise: <see cref="ThreadsVariable"/> when it holds a whole
    /// number from 1, else min(4, cores - 1).
    /// </summary>
    public static int DefaultLaneCount
    {
        get
        {
            if (defaultLanes == 0)
            {
                defaultLanes = ParseLaneCount(Environment.GetEnvironmentVariable(ThreadsVariable), Environment.ProcessorCount);
            }

            return defaultLanes;
        }
    }

    /// <summary>The process's crew of that many lanes, started on first use and kept for the process's life.</summary>
    public static WorkCrew Shared(int lanes)
    {
        lanes = Math.Clamp(lanes, 1, MaxLanes);
        lock (SharedLock)
        {
            return SharedCrews[lanes] ??= new WorkCrew(lanes);
        }
    }

    /// <summary>
    /// Runs <paramref name="job"/> over [0, <paramref name="count"/>) in chunks of at least
    /// <paramref name="minBatch"/> indices (the last may be shorter), the calling thread working too,
    /// and returns when all are done. An exception stops its own chunk only; after the join the one
    /// thrown at the lowest index is rethrown here. A call made while the crew is busy (from inside a
    /// job, or from another thread), or after it is disposed, runs the whole range on the calling thread
    /// as lane 0.
    /// </summary>
    public void For(int count, int minBatch, IRangeJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
        {
            return;
        }

        long wanted = (count + (long)Math.Max(minBatch, 1) - 1) / Math.Max(minBatch, 1);
        int chunks = (int)Math.Min(wanted, errors.Length);
        if (chunks <= 1 || disposed || Interlocked.CompareExchange(ref busy, 1, 0) != 0)
        {
            job.Execute(0, count, 0);
            return;
        }

        try
        {
            this.job = job;
            this.count = count;
            chunkCount = chunks;
            nextChunk = -1;
            int helpers = Math.Min(workers.Length, chunks - 1);
            pendingWorkers = helpers;
            done.Reset();
            for (int i = 0; i < helpers; i++)
            {
                wake[i].Set();
            }

            RunChunks(0);

            // Always waited for, even when the count already reads zero: the last worker's Set must
            // land in this call, not in the next one after its Reset.
            if (helpers > 0)
            {
                done.Wait();
            }

            RethrowFirstError(chunks);
        }
        finally
        {
            this.job = null;
            Volatile.Write(ref busy, 0);
        }
    }

    /// <summary>Stops the background threads once they finish what they run; later calls run on the calling thread.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        for (int i = 0; i < workers.Length; i++)
        {
            wake[i].Set();
        }

        for (int i = 0; i < workers.Length; i++)
        {
            workers[i].Join();
            wake[i].Dispose();
        }

        done.Dispose();
    }

    internal static int ParseLaneCount(string? value, int processorCount)
    {
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int lanes) && lanes >= 1)
        {
            return Math.Min(lanes, MaxLanes);
        }

        return Math.Clamp(processorCount - 1, 1, 4);
    }

    private void WorkerLoop(int lane)
    {
        ManualResetEventSlim signal = wake[lane - 1];
        while (true)
        {
            signal.Wait();
            signal.Reset();
            if (disposed)
            {
                return;
            }

            RunChunks(lane);
            if (Interlocked.Decrement(ref pendingWorkers) == 0)
            {
                done.Set();
            }
        }
    }

    private void RunChunks(int lane)
    {
        IRangeJob j = job!;
        int n = count;
        int chunks = chunkCount;
        while (true)
        {
            int c = Interlocked.Increment(ref nextChunk);
            if (c >= chunks)
            {
                return;
            }

            int start = (int)((long)c * n / chunks);
            int end = (int)((long)(c + 1) * n / chunks);
            try
            {
                j.Execute(start, end, lane);
            }
            catch (Exception e)
            {
                errors[c] = e;
            }
        }
    }

    private void RethrowFirstError(int chunks)
    {
        Exception? first = null;
        for (int c = 0; c < chunks; c++)
        {
            first ??= errors[c];
            errors[c] = null;
        }

        if (first is not null)
        {
            ExceptionDispatchInfo.Throw(first);
        }
    }
}
