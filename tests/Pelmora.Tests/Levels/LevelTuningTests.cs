/*
 * Covers the bot tuning and item kinds of a level, both as read from a file and as made by
 * LevelGenerator. The file tests append fields to one minimal level and compare the parsed result,
 * or the field path of the refusal, with what is expected. The generator test checks that the same
 * arguments give the same level, then walks upwards through level numbers and compares each with
 * the one before.
 */
using Korvel.Pelmora;
using Korvel.Pelmora.Groups;
using Korvel.Pelmora.Levels;

namespace Pelmora.Tests.Levels;

public sealed class LevelTuningTests
{
    /// <summary>
    /// Sound by itself, so a refusal in these tests comes from the field appended to it.
    /// </summary>
    private const string Base = "\"loners\": [[0, 0]]";

    [Fact]
    public void A_level_without_tuning_keeps_the_standard_bots_and_every_item_kind()
    {
        LevelData level = LevelFileReader.Parse("Level2.json", "{ " + Base + " }");

        Assert.Equal(BotTuning.Default, level.botTuning);
        Assert.Equal(0.5f, level.botTuning.accuracy);
        Assert.Equal(6, level.botTuning.armAt);
        Assert.Empty(level.itemKinds);
    }

    [Fact]
    public void The_tuning_a_file_gives_replaces_only_the_fields_it_names()
    {
        LevelData level = LevelFileReader.Parse("Level2.json",
            "{ " + Base + ", \"botTuning\": { \"accuracy\": 0.9, \"armAt\": 9, \"speedRun\": 11, \"playerPull\": 4 }, \"itemKinds\": [0, 3, 11] }");

        // Starting from Default proves that fields missing from the file keep their standard
        // values, because the whole tuning is compared.
        Assert.Equal(BotTuning.Default with { accuracy = 0.9f, armAt = 9, speedRun = 11f, playerPull = 4f }, level.botTuning);
        Assert.Equal([0, 3, 11], level.itemKinds);
    }

    [Theory]
    [InlineData("\"botTuning\": { \"accuracy\": 1.5 }", "botTuning.accuracy")]
    [InlineData("\"botTuning\": { \"retargetSeconds\": 0 }", "botTuning.retargetSeconds")]
    [InlineData("\"botTuning\": { \"armAt\": 2.5 }", "botTuning.armAt")]
    [InlineData("\"botTuning\": { \"tossRange\": \"far\" }", "botTuning.tossRange")]
    [InlineData("\"botTuning\": { \"speedInGroup\": -1 }", "botTuning.speedInGroup")]
    [InlineData("\"botTuning\": { \"playerPull\": -2 }", "botTuning.playerPull")]
    [InlineData("\"botTuning\": { \"playerPull\": 61 }", "botTuning.playerPull")]
    [InlineData("\"botTuning\": { \"cunning\": 1 }", "botTuning.cunning")]
    [InlineData("\"botTuning\": [1]", "botTuning")]
    [InlineData("\"itemKinds\": [0, 12]", "itemKinds[1]")]
    public void A_bad_tuning_value_names_its_field(string field, string path)
    {
        // The path goes as deep as the fault: a wrong number or an unknown name gives
        // botTuning.name, a block that is not an object gives botTuning alone, and a list entry
        // gives its zero-based index. Kind 12 is refused here, while the test above accepts 11.
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("Level2.json", "{ " + Base + ", " + field + " }"));

        Assert.Equal("Level2.json", e.File);
        Assert.Equal(path, e.Field);
    }

    [Fact]
    public void Generated_levels_repeat_for_their_number_and_grow_harder_step_by_step()
    {
        var last = BotTuning.Default with { speedRun = 12f };
        LevelData a = LevelGenerator.Generate(40, 30, last), again = LevelGenerator.Generate(40, 30, last);
        Assert.Equal(a.arenaSize, again.arenaSize);
        Assert.Equal(a.obstacles, again.obstacles);
        Assert.Equal(a.itemSpawnPoints, again.itemSpawnPoints);
        Assert.Equal(a.botTuning, again.botTuning);

        // Starts from the tuning passed in, so level 31 must already exceed a speedRun of 12.
        float speed = last.speedRun, pull = last.playerPull;
        // Visits 31, 36, 41, 46, 51 and 56. The comparisons are strict, so a tuning that levels
        // off within this range fails.
        for (int n = 31; n <= 60; n += 5)
        {
            LevelData level = LevelGenerator.Generate(n, 30, last);
            Assert.True(level.botTuning.speedRun > speed, $"level {n} is not harder than the one before");
            Assert.True(level.botTuning.playerPull > pull, $"level {n}'s bots do not go more for the player");
            speed = level.botTuning.speedRun;
            pull = level.botTuning.playerPull;
            Assert.Equal(7, level.customCountBots);
            Assert.InRange(level.LonerCount, 20, LevelGenerator.MaxPersons);
            Assert.True(level.itemSpawnPoints.Count >= 6, $"level {n} has too few spawn points");
            // Coordinates are centred on zero, so half the size is the distance to an edge. On an
            // arena 60 wide, a spawn point may have an X from -28 to 28, which keeps it 2 away
            // from the edge.
            Vec2 half = level.arenaSize / 2f;
            Assert.All(level.itemSpawnPoints, p => Assert.True(MathF.Abs(p.X) <= half.X - 2f && MathF.Abs(p.Y) <= half.Y - 2f && !LevelTemplateBuilder.InsideObstacle(level, p, 1f), $"{p} of level {n}"));
        }
    }
}
