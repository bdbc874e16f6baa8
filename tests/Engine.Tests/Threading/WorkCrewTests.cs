/*
 * Checks WorkCrew, which splits a range of indices over lanes (For) or runs one part on each lane
 * (ForEachLane), with the calling thread as lane 0. The jobs record what reached them, and each
 * test compares that record after the call returns, which relies on the call waiting for all its
 * work. Further tests cover exceptions, nested calls, calls after Dispose, allocation and the
 * choice of lane count. Jobs are often reused over many calls, so their hit counts add up.
 */
using Korvel.Engine.Threading;

namespace Engine.Tests.Threading;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which keeps the threads
/// and measurements here apart from those of other classes in the collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class WorkCrewTests
{
    /// <summary>Counts every index it is given and remembers the lanes and threads that ran it.</summary>
    private sealed class CountingJob : IRangeJob
    {
        public int[] hits = [];
        public int[] lanes = [];
        public int[] threads = [];
        /// <summary>
        /// Number of calls with an empty or reversed range; the crew must never make one.
        /// </summary>
        public int badRanges;

        public CountingJob(int count)
        {
            hits = new int[count];
            lanes = new int[count];
            threads = new int[count];
        }

        public void Execute(int start, int end, int lane)
        {
            if (start >= end)
            {
                Interlocked.Increment(ref badRanges);
            }

            for (int i = start; i < end; i++)
            {
                // Interlocked, because if two lanes were wrongly given the same index, a plain
                // increment could lose one hit and hide the mistake.
                Interlocked.Increment(ref hits[i]);
                // A plain write will do: each index belongs to one lane per call, and the test
                // reads it only after the call has returned.
                lanes[i] = lane;
                threads[i] = Environment.CurrentManagedThreadId;
            }
        }
    }

    /// <summary>Throws at the listed indices, working through its range in order.</summary>
    private sealed class ThrowingJob(params int[] throwAt) : IRangeJob
    {
        /// <summary>
        /// The first hit ends the chunk, so later listed indices in the same chunk are never
        /// reached.
        /// </summary>
        public void Execute(int start, int end, int lane)
        {
            for (int i = start; i < end; i++)
            {
                if (Array.IndexOf(throwAt, i) >= 0)
                {
                    throw new InvalidOperationException("index " + i);
                }
            }
        }
    }

    /// <summary>
    /// The cases include a single lane, fewer indices than lanes (3 on 4) and a count that does not
    /// divide by the batch (2001 by 7).
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 7, 1)]
    [InlineData(3, 1000, 1)]
    [InlineData(4, 3, 1)]
    [InlineData(4, 100, 16)]
    [InlineData(4, 2000, 64)]
    [InlineData(4, 2001, 7)]
    [InlineData(8, 5000, 1)]
    public void The_for_loop_runs_every_index_exactly_once_on_a_lane_of_the_crew(int laneCount, int count, int minBatch)
    {
        using var crew = new WorkCrew(laneCount);
        var job = new CountingJob(count);

        // A few rounds, so a worker left over from one call cannot slip into the next.
        for (int round = 1; round <= 5; round++)
        {
            crew.For(count, minBatch, job);
            for (int i = 0; i < count; i++)
            {
                // The counts are not reset between rounds, so after round 3 each index must stand
                // at exactly 3: less means a skipped index, more a repeated one.
                Assert.True(job.hits[i] == round, $"index {i} ran {job.hits[i]} times after {round} calls");
                Assert.InRange(job.lanes[i], 0, crew.LaneCount - 1);
            }
        }

        Assert.Equal(0, job.badRanges);
    }

    [Fact]
    public void Back_to_back_calls_of_different_sizes_each_run_every_index_once()
    {
        // A worker that comes late to one call must not take a chunk of the next, however the sizes differ.
        using var crew = new WorkCrew(4);
        // At least 16 indices a chunk makes very few chunks of 40, while 3000 at 4 can make
        // hundreds, so a late worker meets a very different range in the next call.
        var small = new CountingJob(40);
        var large = new CountingJob(3000);
        for (int round = 1; round <= 3000; round++)
        {
            crew.For(small.hits.Length, 16, small);
            crew.For(large.hits.Length, 4, large);
            // Only the last index is checked each round to keep the loop quick; the whole arrays
            // are checked at the end.
            Assert.True(small.hits[^1] == round && large.hits[^1] == round, $"round {round}");
        }

        Assert.All(small.hits, h => Assert.Equal(3000, h));
        Assert.All(large.hits, h => Assert.Equal(3000, h));
    }

    [Fact]
    public void Zero_indices_run_nothing()
    {
        using var crew = new WorkCrew(4);
        // The arrays are empty, so a chunk with any index in it would throw, and an empty chunk
        // would show up in badRanges.
        var job = new CountingJob(0);

        crew.For(0, 1, job);

        Assert.Equal(0, job.badRanges);
    }

    [Fact]
    public void One_lane_runs_everything_on_the_calling_thread()
    {
        using var crew = new WorkCrew(1);
        var job = new CountingJob(500);

        crew.For(500, 1, job);

        Assert.All(job.threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        Assert.All(job.lanes, l => Assert.Equal(0, l));
    }

    [Fact]
    public void An_exception_in_a_chunk_surfaces_on_the_calling_thread_after_the_others_finish()
    {
        using var crew = new WorkCrew(4);

        // The indices are far enough apart to fall into different chunks and are listed highest
        // first, so neither the list order nor the timing explains why 13 is reported.
        var e = Assert.Throws<InvalidOperationException>(() => crew.For(1000, 10, new ThrowingJob(990, 512, 13)));

        // The lowest failing index wins whichever lane got there first.
        Assert.Equal("index 13", e.Message);

        // The same crew must still work in full after a failed call.
        var job = new CountingJob(1000);
        crew.For(1000, 10, job);
        Assert.All(job.hits, h => Assert.Equal(1, h));
    }

    /// <summary>Calls the crew again from inside its own chunks.</summary>
    private sealed class NestingJob(WorkCrew crew, CountingJob inner) : IRangeJob
    {
        public void Execute(int start, int end, int lane)
        {
            for (int i = start; i < end; i++)
            {
                // Outer index i covers 10 indices from i * 10, so 40 outer indices fill the 400 of
                // the inner job once each. The crew is busy with the outer call, and waiting for
                // its lanes here would deadlock.
                crew.For(10, 1, new OffsetJob(inner, i * 10));
            }
        }
    }

    private sealed class OffsetJob(CountingJob inner, int offset) : IRangeJob
    {
        /// <summary>
        /// Moves a local range into place: with offset 30, the range 0 to 10 becomes 30 to 40.
        /// </summary>
        public void Execute(int start, int end, int lane) => inner.Execute(offset + start, offset + end, lane);
    }

    [Fact]
    public void A_call_from_inside_a_job_runs_inline_instead_of_waiting_for_itself()
    {
        using var crew = new WorkCrew(4);
        var inner = new CountingJob(400);

        crew.For(40, 1, new NestingJob(crew, inner));

        Assert.All(inner.hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void After_dispose_calls_run_on_the_calling_thread()
    {
        var crew = new WorkCrew(4);
        // Disposed by hand before the call, since working without the crew's threads is what is
        // tested.
        crew.Dispose();
        var job = new CountingJob(300);

        crew.For(300, 1, job);

        Assert.All(job.hits, h => Assert.Equal(1, h));
        Assert.All(job.threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void A_call_allocates_nothing_on_the_calling_thread()
    {
        using var crew = new WorkCrew(4);
        var job = new CountingJob(1000);
        // An unmeasured first call, so one-time costs such as compiling the code do not count.
        crew.For(1000, 8, job);

        // Counts the calling thread only; what the workers allocate does not show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            crew.For(1000, 8, job);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void Each_lane_runs_its_own_part_once_a_call_and_always_on_the_same_thread(int laneCount)
    {
        using var crew = new WorkCrew(laneCount);
        // One index per lane, so the index of a hit is the number of the part.
        var job = new CountingJob(laneCount);
        crew.ForEachLane(job);
        // Copied, because later rounds write into the same array and the comparison would
        // otherwise be of the array with itself.
        int[] firstThreads = (int[])job.threads.Clone();

        // Interleaved with range calls, which share the workers' wake-ups.
        var range = new CountingJob(500);
        // Starts at 2 because the call above was already the first hit on each part.
        for (int round = 2; round <= 2000; round++)
        {
            crew.For(range.hits.Length, 7, range);
            crew.ForEachLane(job);
            for (int part = 0; part < laneCount; part++)
            {
                Assert.True(job.hits[part] == round, $"part {part} ran {job.hits[part]} times after {round} calls");
                Assert.Equal(part, job.lanes[part]);
                Assert.Equal(firstThreads[part], job.threads[part]);
            }
        }

        // Part 0 belongs to the caller, and the other parts each have a thread of their own.
        Assert.Equal(Environment.CurrentManagedThreadId, job.threads[0]);
        Assert.Equal(laneCount, firstThreads.Distinct().Count());
        Assert.Equal(0, job.badRanges);
    }

    [Fact]
    public void A_lane_call_that_cannot_share_runs_every_part_on_the_calling_thread()
    {
        // Made from inside a range job (the crew busy), and after the crew is disposed.
        var crew = new WorkCrew(4);
        var inner = new CountingJob(4);
        // A single index, so the lane call is made once, from inside a running job. All four parts
        // must still run, or code written for one part per lane would miss some.
        crew.For(1, 1, new LaneCallingJob(crew, inner));
        Assert.All(inner.hits, h => Assert.Equal(1, h));

        crew.Dispose();
        var job = new CountingJob(4);
        crew.ForEachLane(job);
        Assert.All(job.hits, h => Assert.Equal(1, h));
        Assert.All(job.threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    private sealed class LaneCallingJob(WorkCrew crew, CountingJob inner) : IRangeJob
    {
        public void Execute(int start, int end, int lane) => crew.ForEachLane(inner);
    }

    [Fact]
    public void An_exception_in_a_lane_part_surfaces_after_every_part_ran_and_the_lowest_part_wins()
    {
        using var crew = new WorkCrew(4);

        // Each part is a range of one index, so parts 3 and 1 both throw, and the error of part 1
        // must be the one that surfaces.
        var e = Assert.Throws<InvalidOperationException>(() => crew.ForEachLane(new ThrowingJob(3, 1)));
        Assert.Equal("index 1", e.Message);

        var job = new CountingJob(4);
        crew.ForEachLane(job);
        Assert.All(job.hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void A_lane_call_allocates_nothing_on_the_calling_thread()
    {
        using var crew = new WorkCrew(4);
        var job = new CountingJob(4);
        crew.ForEachLane(job);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            crew.ForEachLane(job);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(null, 15, 4)]
    [InlineData(null, 3, 2)]
    [InlineData(null, 1, 1)]
    [InlineData("1", 15, 1)]
    [InlineData("6", 15, 6)]
    [InlineData("1000", 15, WorkCrew.MaxLanes)]
    [InlineData("0", 15, 4)]
    [InlineData("-3", 15, 4)]
    [InlineData("two", 15, 4)]
    [InlineData("", 15, 4)]
    public void The_lane_count_comes_from_the_variable_when_it_is_a_whole_number_from_one(string? value, int cores, int expected)
    {
        // Without a usable value the cores decide: 15 give 4 lanes, 3 give 2 and 1 gives 1. A
        // whole number from 1 up overrides them, with 1000 cut to MaxLanes, while 0, -3, "two" and
        // an empty string fall back to the cores.
        Assert.Equal(expected, WorkCrew.ParseLaneCount(value, cores));
    }
}
