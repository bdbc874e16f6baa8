using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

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
    private const int ChunksPerLane = 16;

    // A worker spins this long after its work before it sleeps: long enough to catch the next call of
    // the same frame without being woken through the kernel (which takes tens of microseconds), short
    // enough not to hold a core between frames.
    private static readonly long SpinTicks = Stopwatch.Frequency / 5000;

    private static readonly Lock SharedLock = new();
    private static readonly WorkCrew?[] SharedCrews = new WorkCrew?[MaxLanes + 1];
    private static int defaultLanes;

    private readonly Thread[] workers;
    private readonly CrewSignal[] wake;
    private readonly Exception?[] errors;
    private IRangeJob? job;
    private int count;
    private uint generation;

    // A call of ForEachLane: its job, and for each lane the last such call it ran its part of.
    private IRangeJob? laneJob;
    private int laneCall;
    private readonly int[] laneCallSeen;
    private int lanesDone;

    // The two words every lane writes, each on cache lines of its own, so that taking a chunk does not
    // evict the job's fields that the other lanes read.
    private Counters counters;
    private int busy;
    private volatile bool disposed;

    /// <summary>Starts a crew of <paramref name="lanes"/> lanes: the calling thread and lanes - 1 background threads.</summary>
    public WorkCrew(int lanes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lanes, MaxLanes);
        errors = new Exception?[lanes * ChunksPerLane];
        laneCallSeen = new int[lanes];
        workers = new Thread[lanes - 1];
        wake = new CrewSignal[lanes - 1];
        for (int i = 0; i < workers.Length; i++)
        {
            wake[i] = new CrewSignal();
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
            counters.chunksDone = 0;
            generation++;

            // Published last: a lane reads the job's fields only after seeing this call's word here.
            Volatile.Write(ref counters.claim, (long)(((ulong)generation << 32) | ((ulong)chunks << 16)));
            int helpers = Math.Min(workers.Length, chunks - 1);
            for (int i = 0; i < helpers; i++)
            {
                wake[i].Set();
            }

            // Only a chunk that a worker took can hold the caller up (a worker still waking finds none
            // left), and only for that chunk's length, so the caller spins rather than sleeps; yielding
            // lets a worker that lost its core have it back.
            RunChunks(0);
            var spinner = default(SpinWait);
            while (Volatile.Read(ref counters.chunksDone) != chunks)
            {
                spinner.SpinOnce(sleep1Threshold: -1);
            }

            RethrowFirstError(chunks);
        }
        finally
        {
            this.job = null;
            Volatile.Write(ref busy, 0);
        }
    }

    /// <summary>
    /// Runs part <c>lane</c> of <paramref name="job"/> (Execute(lane, lane + 1, lane)) once on each lane,
    /// the calling thread as lane 0, and returns when all are done: for parts that keep state of their
    /// thread (caches a library grows per thread), which then always run on the same thread. Made while
    /// the crew is busy or disposed, the call runs every part on the calling thread as lane 0 (Execute(0,
    /// <see cref="LaneCount"/>, 0)). After the join, the exception of the lowest part is rethrown.
    /// </summary>
    public void ForEachLane(IRangeJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (workers.Length == 0 || disposed || Interlocked.CompareExchange(ref busy, 1, 0) != 0)
        {
            job.Execute(0, LaneCount, 0);
            return;
        }

        try
        {
            laneJob = job;
            lanesDone = 0;

            // Published last, as the claim word is for a range.
            Volatile.Write(ref laneCall, laneCall + 1);
            for (int i = 0; i < workers.Length; i++)
            {
                wake[i].Set();
            }

            RunLanePart(0);
            var spinner = default(SpinWait);
            while (Volatile.Read(ref lanesDone) != LaneCount)
            {
                spinner.SpinOnce(sleep1Threshold: -1);
            }

            RethrowFirstError(LaneCount);
        }
        finally
        {
            laneJob = null;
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
        CrewSignal signal = wake[lane - 1];
        while (true)
        {
            signal.Wait(SpinTicks);
            if (disposed)
            {
                return;
            }

            RunLanePart(lane);
            RunChunks(lane);
        }
    }

    // Takes chunks until none is left. The claim word itself says how many chunks its call has, so a
    // lane that comes late sees an old call used up, even while the caller is writing the next call's
    // fields; and a chunk taken (the word still the one read) belongs to a call not yet done, whose
    // fields no one rewrites meanwhile.
    private void RunChunks(int lane)
    {
        while (true)
        {
            long seen = Volatile.Read(ref counters.claim);
            int c = (int)(seen & 0xFFFF);
            int chunks = (int)((seen >> 16) & 0xFFFF);
            if (c >= chunks)
            {
                return;
            }

            IRangeJob j = job!;
            int n = count;
            if (Interlocked.CompareExchange(ref counters.claim, seen + 1, seen) != seen)
            {
                continue;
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

            Interlocked.Increment(ref counters.chunksDone);
        }
    }

    // This lane's part of the latest ForEachLane call, unless it ran it already. Its error has the lane's
    // slot: no range call runs meanwhile, as both hold the crew busy.
    private void RunLanePart(int lane)
    {
        int call = Volatile.Read(ref laneCall);
        if (call == laneCallSeen[lane])
        {
            return;
        }

        laneCallSeen[lane] = call;
        try
        {
            laneJob!.Execute(lane, lane + 1, lane);
        }
        catch (Exception e)
        {
            errors[lane] = e;
        }

        Interlocked.Increment(ref lanesDone);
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

    [StructLayout(LayoutKind.Explicit, Size = 384)]
    private struct Counters
    {
        // The call's generation in the high half, its chunk count and the next chunk to take in the
        // two quarters below.
        [FieldOffset(128)]
        public long claim;

        [FieldOffset(256)]
        public int chunksDone;
    }
}
