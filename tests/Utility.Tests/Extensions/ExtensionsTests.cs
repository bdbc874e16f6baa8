/*
 * Covers the extension methods for walking, picking from and shuffling collections, for guarded
 * calls on items that may be absent, for logging and for random preference keys. Random results
 * come from the current runtime, which is seeded with 1 for each test. Tests can therefore start a
 * second runtime with the same seed and replay the same draws. TrackedSequence stands in for a
 * plain sequence and records how far it was walked and whether its enumerator was released.
 */
using System.Collections;
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Utility.Tests.Extensions;

public sealed class ExtensionsTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void Act_over_nothing_never_calls_back()
    {
        int calls = 0;
        new List<int>().Act(_ => calls++);
        new List<int>().Act((_, _) => calls++);
        // Where yields an IEnumerable<int>, so these two calls use the sequence form rather than
        // the list form.
        Array.Empty<int>().Where(_ => true).Act(_ => calls++);
        Array.Empty<int>().Where(_ => true).Act((_, _) => calls++);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Act_over_a_list_visits_elements_the_callback_appends()
    {
        // A List<T> walked by its enumerator would throw on the append, so this also shows the index form is chosen.
        var list = new List<int> { 10 };
        var seen = new List<(int value, int index)>();
        list.Act((v, i) =>
        {
            seen.Add((v, i));
            // The limit ends the walk: 10 appends 11, 11 appends 12, and at three elements nothing
            // more is added.
            if (list.Count < 3)
            {
                list.Add(v + 1);
            }
        });

        Assert.Equal(new[] { (10, 0), (11, 1), (12, 2) }, seen);
    }

    [Fact]
    public void Act_over_a_sequence_counts_from_zero_and_releases_the_enumerator_when_a_callback_throws()
    {
        // Yields 0 to 5, but the callback throws at 2, so the walk stops with indices 0, 1 and 2
        // seen.
        var sequence = new TrackedSequence(5);
        var indices = new List<int>();
        var thrown = Assert.Throws<InvalidOperationException>(() => sequence.Act((v, i) =>
        {
            indices.Add(i);
            if (v == 2)
            {
                throw new InvalidOperationException("stop");
            }
        }));

        Assert.Equal("stop", thrown.Message);
        Assert.Equal(new[] { 0, 1, 2 }, indices);
        // The iterator was left in the middle, so its finally block ran only because Act disposed
        // the enumerator despite the exception.
        Assert.True(sequence.disposed);

        var silent = new TrackedSequence(4);
        silent.Act((Action<int>?)null);
        // A null callback doesn't skip the walk: five elements, 0 to 4, plus the last step that
        // finds the end make 6.
        Assert.Equal(6, silent.moves);
        Assert.True(silent.disposed);
    }

    [Fact]
    public void GetRandom_of_an_empty_list_is_nothing_and_of_one_element_that_element()
    {
        Assert.Null(new List<string>().GetRandom());
        // For a value type, nothing means its default, so a caller can't tell an empty list from a
        // drawn 0.
        Assert.Equal(0, Array.Empty<int>().GetRandom());
        var one = new[] { "only" };
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal("only", one.GetRandom());
        }
    }

    [Fact]
    public void GetRandom_reaches_every_element()
    {
        var list = new[] { 0, 1, 2, 3 };
        var counts = new int[4];
        for (int i = 0; i < 4000; i++)
        {
            counts[list.GetRandom()]++;
        }

        // 4000 draws over four elements average 1000 each. The seed is fixed, so the counts are
        // the same on every run.
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void GetSortedByRandom_orders_by_one_key_per_element_drawn_in_sequence_order()
    {
        string[] input = ["a", "b", "c", "d", "e", "f", "g", "h"];
        List<string> shuffled = input.GetSortedByRandom();

        // The shuffle returns a new list and leaves its input in order.
        Assert.Equal(["a", "b", "c", "d", "e", "f", "g", "h"], input);
        // The same seed gives the same series of values, so drawing one key per element in input
        // order and sorting by it must reproduce the shuffle. An extra draw, or another order of
        // draws, inside GetSortedByRandom would break this match.
        using (var replay = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false }))
        {
            float[] keys = input.Select(_ => GameRandom.value).ToArray();
            string[] expected = input.Select((s, i) => (s, key: keys[i])).OrderBy(p => p.key).Select(p => p.s).ToArray();
            Assert.Equal(expected, shuffled);
        }

        // Starting the replay runtime made it the current one, and it is now disposed, so the
        // test's own runtime has to be put back.
        rt.MakeCurrent();
        List<int> empty = new List<int>().GetSortedByRandom();
        Assert.Empty(empty);
    }

    [Fact]
    public void TryDo_skips_absent_items_and_missing_callbacks()
    {
        int calls = 0;
        string? none = null;
        none.TryDo(_ => calls++);
        Assert.Null(none.TryDo(s => s.ToUpperInvariant()));
        // An absent item gives the default of the result type, here 0 for int.
        Assert.Equal(0, ((string?)null).TryDo(s => s.Length));
        "x".TryDo((Action<string>?)null);
        Assert.Null("x".TryDo((Func<string, string>?)null));

        // A destroyed engine object is still a non-null reference, yet TryDo must treat it as
        // absent, just like null.
        var go = new GameObject("gone");
        EngineObject.Destroy(go);
        rt.AdvanceFrames(1);
        go.TryDo(_ => calls++);
        Assert.Null(go.TryDo(g => g.name));

        // Checked before the one valid call, so that call can't hide an earlier one that should
        // have been skipped.
        Assert.Equal(0, calls);
        "x".TryDo(_ => calls++);
        Assert.Equal(1, calls);
        Assert.Equal("ABC", "abc".TryDo(s => s.ToUpperInvariant()));
    }

    public static TheoryData<bool, string[]> DebugAllCases => new()
    {
        { true, ["1, two, 3"] },
        { false, ["1", "two", "3"] },
    };

    [Theory]
    [MemberData(nameof(DebugAllCases))]
    public void DebugAll_writes_one_joined_line_or_one_line_per_element(bool isOneDebug, string[] lines)
    {
        var items = new List<object> { 1, "two", 3 };
        items.DebugAll(isOneDebug, ", ");
        // Only Info lines count, so messages at other levels don't disturb the comparison.
        Assert.Equal(lines, rt.LogMemory!.Lines.Where(l => l.level == LogLevel.Info).Select(l => l.message));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(" ", true)]
    [InlineData("a", true)]
    public void IsHaveSomething_is_the_negation_of_IsNullOrEmpty(string? text, bool something)
    {
        // A single space counts as something: only null and the empty string don't.
        Assert.Equal(something, text.IsHaveSomething());
        Assert.Equal(!something, text.IsNullOrEmpty());
    }

    [Fact]
    public void GetRandomPPKey_takes_the_start_of_the_Base64_text_of_a_uuid()
    {
        string key = Korvel.Utility.Extensions.GetRandomPPKey(20);
        Assert.Equal(20, key.Length);
        // The padding sign '=' isn't accepted. A uuid's text has 36 bytes, which Base64 turns into
        // exactly 48 characters with no padding.
        Assert.All(key, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '+' or '/', "not Base64: " + c));
        Assert.NotEqual(key, Korvel.Utility.Extensions.GetRandomPPKey(20));

        // The full 48 characters decode back to the whole uuid; a shorter key is only its
        // beginning.
        string full = Korvel.Utility.Extensions.GetRandomPPKey(48);
        string uuid = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(full));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", uuid);
        Assert.Equal("", Korvel.Utility.Extensions.GetRandomPPKey(0));
    }

    [Fact]
    public void GetRandomPPKey_repeats_with_the_seed()
    {
        string first = Korvel.Utility.Extensions.GetRandomPPKey(20);
        // The new runtime becomes current and starts its random series afresh. The two keys match
        // because each is the first draw in its runtime.
        using var replay = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        Assert.Equal(first, Korvel.Utility.Extensions.GetRandomPPKey(20));
    }

    /// <summary>
    /// The values just outside the accepted range; its ends, 0 and 48, are used in the Base64 test.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(49)]
    public void GetRandomPPKey_rejects_lengths_outside_the_48_characters(int length) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Korvel.Utility.Extensions.GetRandomPPKey(length));

    /// <summary>
    /// Yields 0 up to and including last. Its counters belong to the sequence, not to one
    /// enumerator, so each instance is meant for a single walk.
    /// </summary>
    private sealed class TrackedSequence(int last) : IEnumerable<int>
    {
        public bool disposed;
        public int moves;

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                for (int i = 0; i <= last; i++)
                {
                    moves++;
                    yield return i;
                }

                // Counts the final step that finds no more elements, so a complete walk gives last
                // + 2 moves.
                moves++;
            }
            finally
            {
                // Runs when the walk reaches its end or when the enumerator is disposed partway,
                // but not if a half-walked enumerator is simply dropped.
                disposed = true;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
