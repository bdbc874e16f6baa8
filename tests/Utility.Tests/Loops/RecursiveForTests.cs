/*
 * Checks RecursiveFor, which runs an action over the index combinations of nested loops whose
 * number and lengths are chosen at run time. Record writes each index array as comma-joined text
 * into seen, so order and count can be compared directly. xUnit creates a new instance for each
 * test, so no test inherits another's loops or list.
 */
using Korvel.Engine;
using Korvel.Utility;

namespace Utility.Tests.Loops;

public sealed class RecursiveForTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly RecursiveFor loops = new();
    private readonly List<string> seen = new();

    public void Dispose() => rt.Dispose();

    private void Record(int[] index) => seen.Add(string.Join(",", index));

    [Fact]
    public void Indices_come_in_lexicographic_order_each_call_with_its_own_array()
    {
        // Keeps the arrays themselves, not copies: if one array were reused for the calls,
        // arrays[0] would read 1,2 at the end instead of 0,0.
        var arrays = new List<int[]>();
        loops.For(2, [2, 3], a =>
        {
            arrays.Add(a);
            Record(a);
        });
        Assert.Equal(["0,0", "0,1", "0,2", "1,0", "1,1", "1,2"], seen);
        Assert.Equal([1, 2], arrays[^1]);
        Assert.Equal([0, 0], arrays[0]);
        Assert.False(loops.isActive);
    }

    [Fact]
    public void The_same_length_form_runs_every_combination()
    {
        loops.For(3, 2, Record);
        // Three loops of length 2 give 2 * 2 * 2 = 8 calls.
        Assert.Equal(8, seen.Count);
        Assert.Equal("1,1,1", seen[^1]);
    }

    [Fact]
    public void A_count_that_differs_from_the_lengths_logs_and_calls_nothing()
    {
        loops.For(3, [2, 2], Record);
        Assert.Empty(seen);
        Assert.Contains(rt.LogMemory!.Lines, l => l.message == "Wrong Array Length");
    }

    /// <summary>
    /// With 3,0 the outer loop has turns to take but the inner one has none, so the action is still
    /// not reached. A negative length counts as no turns.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3 })]
    [InlineData(new[] { 3, 0 })]
    [InlineData(new[] { 2, -1 })]
    public void A_loop_of_no_length_anywhere_means_no_call(int[] lengths)
    {
        loops.For(lengths.Length, lengths, Record);
        Assert.Empty(seen);
        Assert.False(loops.isActive);
    }

    [Fact]
    public void Zero_loops_run_the_body_once_with_an_empty_index()
    {
        // No loops leave exactly one combination, the empty one; the length 5 in the second call
        // has no loop to apply to.
        loops.For(0, [], Record);
        loops.For(0, 5, Record);
        Assert.Equal(["", ""], seen);
    }

    [Fact]
    public void Stop_on_the_third_call_ends_the_run_after_it_and_the_next_run_starts_afresh()
    {
        loops.For(2, [2, 3], a =>
        {
            Record(a);
            if (seen.Count == 3)
            {
                // Stop lets the current call finish and then ends both levels, so no index
                // starting with 1 appears.
                loops.Stop();
            }
        });
        Assert.Equal(["0,0", "0,1", "0,2"], seen);
        Assert.False(loops.isActive);

        seen.Clear();
        loops.For(1, 2, Record);
        Assert.Equal(["0", "1"], seen);
    }

    [Fact]
    public void A_run_started_from_inside_a_running_one_returns_at_once()
    {
        int inner = 0;
        loops.For(1, 2, a =>
        {
            Record(a);
            // The object is still active here, so the inner run is refused without disturbing the
            // outer one.
            loops.For(1, 5, _ => inner++);
        });
        Assert.Equal(["0", "1"], seen);
        Assert.Equal(0, inner);
    }

    [Fact]
    public void An_action_that_throws_leaves_the_object_ready_for_the_next_run()
    {
        Assert.Throws<InvalidOperationException>(() => loops.For(1, 2, _ => throw new InvalidOperationException()));
        // The active flag must be cleared even on an exception, or the next run would be refused
        // like a nested one.
        Assert.False(loops.isActive);
        loops.For(1, 1, Record);
        Assert.Equal(["0"], seen);
    }
}
