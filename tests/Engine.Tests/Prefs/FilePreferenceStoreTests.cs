/*
 * Exercises the preference store that keeps its entries in prefs.json: exact round trips, damaged
 * files, leftovers of an interrupted write, failing writes and entries that change type. A test
 * usually opens a store on the temp folder, changes and flushes it, then opens a second store
 * there to see what really reached the disk. Messages are read back from the LogMemory of the
 * runtime that lives as long as the test. A fixed clock makes the names of moved and copied files
 * predictable.
 */
using System.Text;
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Prefs;

namespace Engine.Tests.Prefs;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// This instant yields the "20261223-101500" in the file names expected below.
    /// </summary>
    private static readonly FixedClock Clock = new(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));

    private readonly TempDir dir = new();
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose()
    {
        rt.Dispose();
        dir.Dispose();
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Values_survive_a_restart(float f)
    {
        var store = Open();
        store.SetInt("int", int.MinValue);
        store.SetFloat("float", f);
        store.SetString("string", "h\u00e9 \"quoted\"\n\u2713 \ud83d\ude00");
        store.SetString("k\u00e9y \"odd\"", "");
        store.SetInt("deleted", 1);
        // The first flush puts "deleted" into the file, so the second one has to take it out
        // again, not merely leave it unwritten.
        store.Flush();
        store.DeleteKey("deleted");
        store.Flush();
        Assert.False(store.IsDirty);

        var reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("int"));
        // Comparing bits tells -0 from 0, which ordinary float equality does not.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(reopened.GetFloat("float")));
        Assert.Equal("h\u00e9 \"quoted\"\n\u2713 \ud83d\ude00", reopened.GetString("string"));
        Assert.True(reopened.HasKey("k\u00e9y \"odd\""));
        Assert.False(reopened.HasKey("deleted"));
        Assert.False(reopened.IsDirty);
        Assert.Empty(rt.LogMemory!.Lines);
    }

    /// <summary>
    /// The rows cover cut-off or empty text, a wrong root, a missing or wrong "entries", an unknown
    /// version, and entries with a bad type or value. 4294967296 is 2^32 and does not fit an int;
    /// 1e39 exceeds the largest float, about 3.4e38. The last row has a good entry before the bad
    /// one: the whole file is rejected, so "ok" must not be loaded either.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"entries\":{")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"entries\":[]}")]
    [InlineData("{\"version\":2,\"entries\":{}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":3}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"bool\",\"value\":true}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":\"3\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":3.5}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":4294967296}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"float\",\"value\":1e39}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"float\",\"value\":\"lots\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"ok\":{\"type\":\"int\",\"value\":1},\"a\":{\"type\":\"string\",\"value\":5}}}")]
    public void A_damaged_file_is_moved_aside_and_defaults_are_used(string content)
    {
        string path = dir.File("prefs.json");
        File.WriteAllText(path, content);

        var store = Open();

        string aside = path + ".corrupt-20261223-101500";
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(store.HasKey("ok"));
        Assert.False(store.HasKey("a"));
        string warning = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);

        store.SetInt("a", 7);
        store.Flush();
        Assert.Equal(7, Open().GetInt("a"));
        // Still just the first warning: saving after the damage and opening the new file add no
        // message.
        Assert.Single(rt.LogMemory!.Lines);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        string path = dir.File("prefs.json");
        File.WriteAllText(path, "first");
        Open();
        File.WriteAllText(path, "second");
        // The clock stands still, so both files ask for the same name and the second has to take
        // the suffix "-1".
        Open();

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20261223-101500"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-20261223-101500-1"));
        Assert.Contains(path + ".corrupt-20261223-101500-1", Lines(LogLevel.Warning)[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_leftover_temp_file_is_ignored_and_removed()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        string temp = dir.File("prefs.json.tmp");
        // Text that stops in the middle of an entry, as an interrupted write would leave it. It
        // must neither replace the good file nor be reported as damage.
        File.WriteAllBytes(temp, Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"val"));

        var reopened = Open();

        Assert.Equal(1, reopened.GetInt("a"));
        Assert.False(File.Exists(temp));
        reopened.SetInt("a", 2);
        reopened.Flush();
        Assert.Equal(2, Open().GetInt("a"));
        Assert.Empty(rt.LogMemory!.Lines);
    }

    [Fact]
    public void An_io_error_while_flushing_is_reported_once_and_retried()
    {
        string sub = Path.Combine(dir.Path, "sub");
        // The folder does not exist yet. Opening the store does not need it, and the last flush
        // must be able to create it.
        var store = new FilePreferenceStore(sub, clock: Clock);
        // A plain file where the folder should be makes every write fail.
        File.WriteAllText(sub, "in the way");

        store.SetInt("a", 5);
        store.Flush();
        // The second failure must not log again, yet the store stays dirty so that the value is
        // not lost.
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Contains(Path.Combine(sub, "prefs.json"), Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);

        File.Delete(sub);
        // No new SetInt comes before this flush: the pending 5 is written as soon as the path is
        // free.
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(5, new FilePreferenceStore(sub, clock: Clock).GetInt("a"));
        Assert.Single(rt.LogMemory!.Lines);
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.tmp")]
    public void A_folder_in_place_of_the_file_or_its_temp_file_does_not_stop_saving(string folderName)
    {
        // The inner folder keeps the blocking one from being empty, so a plain non-recursive
        // delete would not clear it away.
        Directory.CreateDirectory(Path.Combine(dir.File(folderName), "inside"));

        var store = Open();
        store.SetInt("a", 4);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(4, Open().GetInt("a"));
        Assert.Empty(Lines(LogLevel.Error));
        string warning = Lines(LogLevel.Warning)[0];
        Assert.Contains(dir.File(folderName), warning, StringComparison.Ordinal);
        Assert.Contains("folder", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void An_entry_that_changes_type_keeps_a_copy_of_the_file_first()
    {
        string path = dir.File("prefs.json");
        string original = "{\"version\":1,\"entries\":{\"level\":{\"type\":\"float\",\"value\":5},\"name\":{\"type\":\"string\",\"value\":\"x\"}}}";
        File.WriteAllText(path, original);

        var store = Open();
        // A whole float can be read as an int. Reading alone does not change the entry's type; the
        // SetInt below does.
        Assert.Equal(5, store.GetInt("level"));
        store.SetInt("level", 6);
        // Two entries change type before one flush, yet one copy and one warning are expected for
        // the file.
        store.SetInt("name", 1);
        store.Flush();

        Assert.Equal(original, File.ReadAllText(path + ".retyped-20261223-101500"));
        Assert.Single(Lines(LogLevel.Warning));
        Assert.Equal(6, Open().GetInt("level"));
    }

    [Fact]
    public void With_saving_disabled_a_flush_leaves_the_file_alone()
    {
        var first = Open();
        first.SetInt("a", 1);
        first.Flush();

        var second = Open();
        second.SavingDisabled = true;
        second.SetInt("a", 2);
        second.Flush();

        // Here a clean store does not mean a saved one: the flush clears the flag although the
        // file keeps the old value.
        Assert.False(second.IsDirty);
        Assert.Equal(1, Open().GetInt("a"));
    }

    private FilePreferenceStore Open() => new(dir.Path, clock: Clock);

    /// <summary>
    /// Collects the messages of one level in the order they were logged, so index 0 is the
    /// earliest.
    /// </summary>
    private List<string> Lines(LogLevel level)
    {
        var found = new List<string>();
        foreach ((LogLevel l, string message) in rt.LogMemory!.Lines)
        {
            if (l == level)
            {
                found.Add(message);
            }
        }

        return found;
    }
}
