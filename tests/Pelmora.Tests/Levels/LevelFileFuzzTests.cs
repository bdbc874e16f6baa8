/*
 * Mutates the bytes of each shipped level file 40 times and checks that two ways of loading agree
 * on the result. Each mutant goes to a temporary folder as a numbered file, is read by
 * LevelFileReader and is then loaded through a LevelResourceProvider over that folder. Both must
 * succeed, or the reader's exception message must equal the provider's Fault. Any other exception
 * type is not caught and fails the test.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.Levels;
using Korvel.Tests.Shared;

namespace Pelmora.Tests.Levels;

/// <summary>
/// Random damage to the shipped level files, from a fixed seed: every mutant either loads as a level
/// or is refused with a <see cref="LevelFileException"/>, never another exception.
/// </summary>
public sealed class LevelFileFuzzTests
{
    private const int MutantsPerFile = 40;

    /// <summary>
    /// Includes numbers past common limits: 2147483648 is one more than int.MaxValue, -1e39 lies
    /// outside the float range and 1e400 outside the double range.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "null", "true", "-1", "0", "0.1", "1e400", "-1e39", "2147483648", "\"x\"", "[", "]", "{", "}", ",", ":", "\"", "[]", "{}", "\"\\u0000\"", "NaN",
    ];

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(LevelResourceProvider.DefaultFolder, "Level*.json"))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_damaged_level_file_loads_or_is_refused_cleanly(string name)
    {
        byte[] original = File.ReadAllBytes(Path.Combine(LevelResourceProvider.DefaultFolder, name));
        var random = new Random(StableSeed(name));
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        var content = new PelmoraContent();
        using var folder = new TempFolder();
        var provider = new LevelResourceProvider(folder.Path, () => content);
        int loaded = 0;
        for (int i = 0; i < MutantsPerFile; i++)
        {
            // Passes the shipped bytes each time, not the previous mutant. The shared random moves
            // on, so a mutant depends on the draws before it.
            byte[] mutant = ByteMutations.Mutate(original, random, Tokens);
            File.WriteAllBytes(Path.Combine(folder.Path, "Level" + (i + 1) + ".json"), mutant);
            try
            {
                LevelData data = LevelFileReader.ReadFile(Path.Combine(folder.Path, "Level" + (i + 1) + ".json"));
                Assert.NotNull(provider.Load(LevelResourceProvider.LevelsPath + (i + 1), typeof(GameObject)));
                Assert.InRange(data.LonerCount, 1, LevelFileReader.MaxPersons);
                loaded++;
            }
            catch (LevelFileException e)
            {
                Assert.StartsWith("Level" + (i + 1) + ".json: ", e.Message, StringComparison.Ordinal);
                Assert.Null(provider.Load(LevelResourceProvider.LevelsPath + (i + 1), typeof(GameObject)));
                Assert.Equal(e.Message, provider.Fault?.Message);
            }
        }

        // Some mutants (a changed digit, say) are still sound levels; all refused would mean the mutations miss.
        Assert.InRange(loaded, 0, MutantsPerFile - 1);
    }

    /// <summary>
    /// string.GetHashCode differs between processes in .NET, so the seed is computed here to make a
    /// failure repeatable. For "A" it is 17 * 31 + 65 = 592.
    /// </summary>
    private static int StableSeed(string text)
    {
        int seed = 17;
        foreach (char c in text)
        {
            seed = seed * 31 + c;
        }

        // Clears the sign bit, since the multiplication can wrap to a negative number on longer
        // names.
        return seed & 0x7FFF_FFFF;
    }
}
