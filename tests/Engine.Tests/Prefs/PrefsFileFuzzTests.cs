/*
 * Opens 300 mutated copies of a sample preference file and checks that each ends in one of two
 * states. Sample produces the intact bytes, ByteMutations.Mutate damages them, and a store then
 * opens the result in a folder of its own. Whatever the outcome, the store must afterwards save a
 * new value that a second store can read.
 */
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Prefs;
using Korvel.Tests.Shared;

namespace Engine.Tests.Prefs;

/// <summary>
/// Random damage to a preference file like the game writes, from a fixed seed: the store always opens,
/// either with the file's entries or with the file moved aside and a warning, and saves afterwards.
/// </summary>
public sealed class PrefsFileFuzzTests : IDisposable
{
    private const int Mutants = 300;

    private static readonly FixedClock Clock = new(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));

    private readonly TempDir dir = new();
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose()
    {
        rt.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void A_damaged_preference_file_opens_with_its_entries_or_is_moved_aside()
    {
        byte[] original = Sample();
        var random = new Random(20261223);
        // Fragments that are valid in some places and wrong in others, among them 2147483648, one
        // above int.MaxValue, and 1e39, which is too large for a float.
        string[] tokens = ["null", "-1", "1e39", "2147483648", "\"int\"", "\"float\"", "\"string\"", "[", "}", ",", "\"", "{}", "\"NaN\""];
        int kept = 0;
        for (int i = 0; i < Mutants; i++)
        {
            // The clock stands still, so a shared folder would make the names of moved files
            // collide and add a counter to them.
            string folder = Path.Combine(dir.Path, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
            File.WriteAllBytes(path, ByteMutations.Mutate(original, random, tokens));
            // The log is shared by all mutants, so only the growth of the count belongs to this
            // one.
            int warningsBefore = rt.LogMemory!.ProblemCount;

            var store = new FilePreferenceStore(folder, clock: Clock);

            bool movedAside = !File.Exists(path);
            // Holds in both directions: a moved file must be reported, and a file left in place
            // must not cause a warning.
            Assert.Equal(movedAside, rt.LogMemory.ProblemCount > warningsBefore);
            if (movedAside)
            {
                Assert.True(File.Exists(path + ".corrupt-20261223-101500"));
            }
            else
            {
                kept++;
            }

            store.SetInt("after", i);
            store.Flush();
            Assert.False(store.IsDirty);
            Assert.Equal(i, new FilePreferenceStore(folder, clock: Clock).GetInt("after"));
        }

        // If all mutants ended the same way, one of the two outcomes would have gone untested.
        Assert.InRange(kept, 1, Mutants - 1);
    }

    /// <summary>
    /// Goes through PrefsFile.Write instead of fixed text, so the sample follows the file format.
    /// NaN, the quotes and the accented letter bring in values that need special spelling or more
    /// than one byte.
    /// </summary>
    private static byte[] Sample()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Pelmora_LevelsController_currentLevel", 3);
        store.SetInt("Pelmora_LevelsController_lastPassedLevel", 2);
        store.SetFloat("volume", 0.8f);
        store.SetFloat("nan", float.NaN);
        store.SetString("name", "Crowd \"A\" é");
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        PrefsFile.Write(store.Entries, buffer);
        return buffer.WrittenSpan.ToArray();
    }
}
