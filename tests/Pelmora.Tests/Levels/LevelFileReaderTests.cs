/*
 * Feeds small hand-written levels to LevelFileReader and compares the outcome with the exact
 * refusal. Most cases go through Parse, which takes a file name for the message and the JSON text.
 * The size cap is tested through ReadFile, because it concerns a file on disk. Cases come in pairs
 * on either side of a limit, so a changed limit or comparison shows up here.
 */
using Korvel.Pelmora.Levels;

namespace Pelmora.Tests.Levels;

/// <summary>Damaged level files: each is refused with the field and the reason, or read when it is sound.</summary>
public sealed class LevelFileReaderTests
{
    /// <summary>
    /// Has no item spawn points, so it is refused alone and reads once a case appends one. It is a
    /// const because attribute arguments must be constants.
    /// </summary>
    private const string Tutorial = "\"isTutorial\": true, \"loners\": [[0, 0]], \"botPersons\": [[0, 5]]";

    // An empty expectation means the file is sound and reads.
    [Theory]
    [InlineData("\"loners\": [[0, 0]], \"obstacles\": [{ \"shape\": \"cylinder\", \"position\": [5, 5], \"radius\": 0.1 }]", "")]
    [InlineData("\"loners\": [[0, 0]], \"obstacles\": [{ \"position\": [5, 5], \"size\": [0.1, 0.1], \"height\": 0.1 }]", "")]
    [InlineData("\"loners\": [[0, 0]], \"obstacles\": [{ \"position\": [5, 5], \"radius\": 0.09 }]", "field 'obstacles[0].radius': expected a number from 0.1 to 400, got 0.09")]
    [InlineData("\"loners\": [[0, 0]], \"obstacles\": [{ \"position\": [0, 0], \"size\": [70, 70] }]", "field 'obstacles[0]': reaches outside the arena")]
    [InlineData("\"loners\": [[0, 0]], \"obstacles\": [{ \"position\": [28, 0], \"size\": [2, 10], \"rotation\": 90 }]", "field 'obstacles[0]': reaches outside the arena")]
    [InlineData("\"loners\": [[0, 0]], \"obstacles\": [{ \"shape\": \"cylinder\", \"position\": [0, -29], \"radius\": 2 }]", "field 'obstacles[0]': reaches outside the arena")]
    [InlineData("\"loners\": [[0, 0]], \"obstacles\": [{ \"position\": [29, 0], \"size\": [2, 2] }]", "")]
    [InlineData(Tutorial, "field 'itemSpawnPoints': a tutorial needs an item to pick up and toss")]
    [InlineData(Tutorial + ", \"itemSpawnPoints\": [[0, 3]]", "")]
    [InlineData("\"arena\": [20, 40], \"scatter\": { \"count\": 10, \"margin\": 10 }", "field 'scatter.margin': leaves no room to scatter on an arena of 20 x 40")]
    [InlineData("\"arena\": [20, 40], \"scatter\": { \"count\": 10, \"margin\": 9.5 }", "")]
    [InlineData("\"loners\": [[0, 0], [1, 1]], \"scatter\": { \"count\": 4999 }", "field 'loners': 5001 persons in all (loners, scatter.count and botPersons); at most 5000")]
    [InlineData("\"scatter\": { \"count\": 5001 }", "field 'scatter.count': expected a whole number from 0 to 5000, got 5001")]
    public void A_level_is_read_or_refused_with_its_field_and_reason(string fields, string expected)
    {
        // Worked limits from the cases: a box at x 29 with width 2 ends at 30 and reads, while a
        // cylinder at -29 with radius 2 ends at -31 and is refused. The 2 by 10 box at x 28 would
        // end at 29, but turned by 90 degrees it reaches 33. On a width of 20, a margin of 10
        // leaves nothing and 9.5 leaves 1.
        string json = "{ " + fields + " }";
        if (expected.Length == 0)
        {
            Assert.NotNull(LevelFileReader.Parse("Level7.json", json));
            return;
        }

        LevelFileException e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("Level7.json", json));
        Assert.Equal("Level7.json: " + expected, e.Message);
    }

    [Fact]
    public void Ten_thousand_fixed_loners_are_refused_like_scattered_ones()
    {
        var loners = new System.Text.StringBuilder();
        for (int i = 0; i < 10_000; i++)
        {
            loners.Append(i == 0 ? "" : ", ").Append("[0, 0]");
        }

        // The list holds twice the 5000 persons allowed, with no scatter block involved.
        LevelFileException e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("Level2.json", "{ \"loners\": [" + loners + "] }"));

        Assert.Equal("loners", e.Field);
    }

    [Fact]
    public void A_file_over_the_size_cap_is_refused_before_it_is_read()
    {
        using var folder = new TempFolder();
        // Trailing spaces are legal JSON, so the content stays sound and only the length can cause
        // the refusal. The 22 characters of JSON put the file just over the cap.
        string path = folder.Write("Level2.json", "{ \"loners\": [[0, 0]] }" + new string(' ', LevelFileReader.MaxFileBytes));

        LevelFileException e = Assert.Throws<LevelFileException>(() => LevelFileReader.ReadFile(path));

        Assert.Equal("Level2.json: is larger than 1024 KB", e.Message);
    }
}
