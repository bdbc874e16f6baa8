using System.Numerics;
using Korvel.Engine.Animation;

namespace Korvel.Desktop.Drawing.World;

/// <summary>One person to paint this frame, as found while the registry was walked.</summary>
internal struct BodyJob
{
    /// <summary>The pose of a standing person; null for a fallen one, whose <see cref="Bones"/> are set.</summary>
    public AnimatorPose? Pose;
    public Matrix4x4 ToWorld;
    public Matrix4x4[]? Bones;
    public float[]? HalfLengths;
    public Vector4 Color;
    public Vector4 Outline;
    public BodySkin Skin;
    public BodyDetail Detail;
    public Vector3 Shadow;
    public float ShadowSize;
    public float ShadowAlpha;
}

/// <summary>Where one lane of the crew paints: bodies, their rims and their blob shadows.</summary>
internal sealed class BodyLane
{
    public BodyLane(BodyBatches bodies, BodyBatches rims)
    {
        Bodies = bodies;
        Rims = rims;
    }

    public BodyBatches Bodies { get; }

    public BodyBatches Rims { get; }

    public MergedBatch Blobs { get; } = new();

    /// <summary>Rims painted since the last clear.</summary>
    public int RimCount { get; private set; }

    public void Clear()
    {
        Bodies.Clear();
        Rims.Clear();
        Blobs.Clear();
        RimCount = 0;
    }

    public void Paint(in BodyJob job, UnitPart blob)
    {
        if (job.Pose is { } pose)
        {
            BodyPainter.AddPosed(pose, job.ToWorld, job.Color, job.Skin, Bodies, job.Detail);
            if (job.Outline.W > 0f)
            {
                OutlinePass.AddBody(pose, job.ToWorld, job.Outline, job.Skin, job.Detail, Rims);
                RimCount++;
            }
        }
        else
        {
            BodyPainter.AddRagdoll(job.Bones, job.HalfLengths, job.Color, job.Skin, Bodies, job.Detail);
        }

        Matrix4x4 m = Matrix4x4.CreateScale(job.ShadowSize, 1f, job.ShadowSize);
        m.Translation = job.Shadow;
        Blobs.Add(blob, m, 0f, new Vector4(0.05f, 0.08f, 0.05f, job.ShadowAlpha));
    }
}

/// <summary>
/// Paints the frame's persons on several threads: the jobs are split into as many runs as there are
/// lanes, the calling thread paints the first and a few waiting threads the others, each into batches of
/// its own. Thousands of bodies take a few milliseconds of matrix work a frame; split, they take a fraction.
/// The threads wait on a semaphore between frames, so a frame allocates nothing.
/// </summary>
internal sealed class BodyCrew : IDisposable
{
    // Fewer jobs than this are painted on the calling thread alone: waking the crew would cost more.
    private const int JobsPerLane = 48;

    private readonly BodyLane[] lanes;
    private readonly Thread[] threads;
    private readonly SemaphoreSlim start = new(0);
    private readonly UnitPart blob;
    private BodyJob[] jobs = new BodyJob[256];
    private int jobCount;
    private int activeLanes;
    private int claimed;
    private int running;
    private volatile bool stopping;
    private Exception? failure;

    public BodyCrew(Func<BodyLane> newLane, UnitPart blob, int laneCount)
    {
        ArgumentNullException.ThrowIfNull(newLane);
        this.blob = blob;
        lanes = new BodyLane[Math.Max(1, laneCount)];
        for (int i = 0; i < lanes.Length; i++)
        {
            lanes[i] = newLane();
        }

        threads = new Thread[lanes.Length - 1];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = "body painter " + (i + 1) };
            threads[i].Start();
        }
    }

    /// <summary>The lanes count a machine's cores allow: up to four, one core left for the rest.</summary>
    public static int LanesFor(int processors) => Math.Clamp(processors - 1, 1, 4);

    public IReadOnlyList<BodyLane> Lanes => lanes;

    /// <summary>Persons queued this frame.</summary>
    public int Count => jobCount;

    public void Clear()
    {
        Array.Clear(jobs, 0, jobCount);
        jobCount = 0;
        foreach (BodyLane lane in lanes)
        {
            lane.Clear();
        }
    }

    /// <summary>Makes room for this many jobs at once (and a quarter more), so the frames after it add them without growing.</summary>
    public void Reserve(int count)
    {
        if (count > jobs.Length)
        {
            Array.Resize(ref jobs, ListRoom.For(count));
        }
    }

    public ref BodyJob Add()
    {
        if (jobCount == jobs.Length)
        {
            Array.Resize(ref jobs, jobs.Length * 2);
        }

        return ref jobs[jobCount++];
    }

    /// <summary>Paints every queued job; returns when all lanes are done.</summary>
    public void Paint()
    {
        activeLanes = Math.Clamp(jobCount / JobsPerLane, 1, lanes.Length);
        failure = null;
        if (activeLanes > 1)
        {
            claimed = 0;
            Volatile.Write(ref running, activeLanes - 1);
            start.Release(activeLanes - 1);
        }

        try
        {
            PaintRun(0);
        }
        finally
        {
            // The other runs take about as long as this one, so spinning ends soon after it; and the lanes
            // must be left alone before anything clears them.
            var spin = default(SpinWait);
            while (Volatile.Read(ref running) > 0)
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }

        if (failure is { } e)
        {
            throw new InvalidOperationException("A body painter failed.", e);
        }
    }

    public void Dispose()
    {
        if (stopping)
        {
            return;
        }

        stopping = true;
        if (threads.Length > 0)
        {
            start.Release(threads.Length);
        }

        foreach (Thread t in threads)
        {
            t.Join();
        }

        start.Dispose();
    }

    private void Work()
    {
        while (true)
        {
            start.Wait();
            if (stopping)
            {
                return;
            }

            // Each thread woken takes the next run: 1 up to the runs of this frame (the caller paints 0).
            try
            {
                PaintRun(Interlocked.Increment(ref claimed));
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        }
    }

    private void PaintRun(int run)
    {
        int from = (int)((long)jobCount * run / activeLanes);
        int to = (int)((long)jobCount * (run + 1) / activeLanes);
        BodyLane lane = lanes[run];
        for (int i = from; i < to; i++)
        {
            lane.Paint(jobs[i], blob);
        }
    }
}
