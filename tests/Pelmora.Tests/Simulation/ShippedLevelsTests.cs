/*
 * Checks the shipped level files in two ways: as data, read through LevelFileReader, and in play,
 * where a GameFixture starts each campaign level and the autoplay brain runs it for six seconds.
 * The data tests cover item and person places, the rise in difficulty and the crowd sizes of the
 * benchmark levels. AllFiles and CampaignLevels supply the cases, and Clearance measures how far a
 * point lies from an obstacle.
 */
using Korvel.Engine.Mathematics;
using Korvel.Engine.Prefs;
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Levels;

namespace Pelmora.Tests.Simulation;

/// <summary>The level files the game ships: their places, the difficulty curve, and a few seconds of play on each.</summary>
public sealed class ShippedLevelsTests
{
    private const int CampaignLength = 30;

    // Levels past the files, generated from their numbers.
    private const int GeneratedChecked = 2;

    // Level 1 is the tutorial; the match levels follow it.
    private const int FirstMatchLevel = 2;

    private static string Folder => LevelResourceProvider.DefaultFolder;

    public static TheoryData<string> AllFiles()
    {
        var data = new TheoryData<string>();
        for (int i = 1; i <= CampaignLength; i++)
        {
            data.Add("Level" + i + ".json");
        }

        data.Add(Path.Combine("Standard", "Level1.json"));
        data.Add(Path.Combine("Stress", "Level1.json"));
        return data;
    }

    public static TheoryData<int> CampaignLevels()
    {
        var data = new TheoryData<int>();
        // Runs from 1 to 32: the 30 levels with files, then 31 and 32, which have none.
        for (int i = 1; i <= CampaignLength + GeneratedChecked; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void Items_and_placed_loners_stand_inside_the_arena_and_off_the_obstacles(string file)
    {
        LevelData level = LevelFileReader.ReadFile(Path.Combine(Folder, file));

        // A tutorial needs just one item point, a match level six.
        Assert.True(level.itemSpawnPoints.Count >= (level.isTutorial ? 1 : 6), "too few item spawn points");
        // The arena is centred on the origin, so places run from minus half to plus half. In a 30
        // by 30 arena, with the margin of 2 below, a coordinate may be at most 13 either way.
        Vec2 half = level.arenaSize / 2f;
        foreach (Vec2 p in level.itemSpawnPoints.Concat(level.loners).Concat(level.botPersons))
        {
            Assert.True(MathF.Abs(p.X) <= half.X - 2f && MathF.Abs(p.Y) <= half.Y - 2f, $"{p} is at the border");
            foreach (ObstacleData o in level.obstacles)
            {
                Assert.True(Clearance(p, o) >= 1f, $"{p} touches the obstacle at {o.position}");
            }
        }
    }

    [Fact]
    public void The_campaign_opens_with_the_tutorial_and_grows_harder_up_to_seven_bots()
    {
        // The delegate throws, so the test fails if counting the levels ever calls it.
        Assert.Equal(CampaignLength, new LevelResourceProvider(Folder, () => throw new InvalidOperationException()).CountLevels());
        Assert.True(LevelFileReader.ReadFile(Path.Combine(Folder, "Level1.json")).isTutorial);
        // Takes 29 files, Level2 to Level30, so levels[i] holds Level{i + 2}; the failure message
        // below adds FirstMatchLevel for the same reason.
        var levels = Enumerable.Range(FirstMatchLevel, CampaignLength - 1).Select(i => LevelFileReader.ReadFile(Path.Combine(Folder, $"Level{i}.json"))).ToList();
        Assert.All(levels, l => Assert.False(l.isTutorial));

        Assert.Empty(levels[0].obstacles);
        // Obstacles are required from Level4 on. Level2 must have none, and Level3 is free to go
        // either way.
        Assert.All(levels.Skip(2), l => Assert.NotEmpty(l.obstacles));
        Assert.All(levels, l => Assert.True(l.isCustomCountBots && l.customCountBots is >= 1 and <= 7));
        Assert.Equal(7, levels[^1].customCountBots);
        Assert.True(levels.Select(l => l.arenaSize).Distinct().Count() >= 10, "too few arena shapes");
        for (int i = 1; i < levels.Count; i++)
        {
            // Equal counts are allowed, so the curve may stay flat for some levels but must not
            // dip.
            Assert.True(levels[i].customCountBots >= levels[i - 1].customCountBots, $"Level{i + FirstMatchLevel} has fewer bots than the one before");
        }

        // Loners rise with the arenas, but never so dense that a growing crowd sweeps them up in a cascade.
        Assert.All(levels, l => Assert.True(l.LonerCount / (l.arenaSize.X * l.arenaSize.Y) <= 0.045f, $"{l.fileName} is too dense"));
        Assert.True(levels[^1].LonerCount > 2 * levels[0].LonerCount);
        Assert.True(levels[^1].itemSpawnPoints.Count > levels[0].itemSpawnPoints.Count);
        // Compares the highest item kind by its enum order, so the order of the enum's values
        // matters here.
        Assert.True(levels[^1].itemKinds.Max() > levels[0].itemKinds.Max(), "the item mix does not grow heavier");
        Assert.True(levels[^1].botTuning.speedRun > levels[0].botTuning.speedRun, "the bots do not get quicker");
    }

    [Theory]
    [InlineData("Standard", 140, 160)]
    [InlineData("Stress", 2000, 2000)]
    public void The_benchmark_levels_hold_their_crowds(string folder, int minPersons, int maxPersons)
    {
        LevelData level = LevelFileReader.ReadFile(Path.Combine(Folder, folder, "Level1.json"));

        // Both ends are inclusive, so 2000 to 2000 asks for exactly 2000 loners.
        Assert.InRange(level.LonerCount, minPersons, maxPersons);
        Assert.Equal(7, level.customCountBots);
        Assert.Equal(new Vec2(60, 60), level.arenaSize);
    }

    [Theory]
    [MemberData(nameof(CampaignLevels))]
    public void Every_campaign_level_starts_and_the_brain_recruits_on_it(int number)
    {
        var prefs = new MemoryPreferenceStore();
        // The game loads the level after the last one passed, so storing number - 1 makes it open
        // this one; for level 1 the stored value is 0. It must be set before Start.
        prefs.SetInt("Pelmora_LevelsController_lastPassedLevel", number - 1);
        using var game = new GameFixture(prefs: prefs, seed: (ulong)number, debugLog: false);
        game.Start();
        PL_Autoplay.Attach(game.Runtime);

        game.Runtime.AdvanceSeconds(6f);

        PL_MainController mc = game.Main;
        LevelData data = new LevelResourceProvider(Folder, () => throw new InvalidOperationException()).ReadLevel(number);
        Assert.Equal(number, mc.levelsController.loadedLevel);
        Assert.Equal(GameStateEnum.Game, mc.gameState.state);
        // The player's crowd is the 1, and the bots come on top. With 7 bots, 8 groups are
        // expected.
        Assert.Equal(1 + data.customCountBots, mc.groupsController.groups.Count);
        Assert.True(mc.groupsController.playerGroup.persons.Count > 1, "the brain recruited nobody");
        Assert.Empty(game.Errors);
    }

    // Distance from a floor point to an obstacle's edge, in the obstacle's own frame (as placed in the scene).
    private static float Clearance(Vec2 p, ObstacleData o)
    {
        // The result is negative inside the obstacle and zero at its edge, so the caller's limit
        // of 1 also rejects points that lie within.
        Vec2 d = p - o.position;
        if (o.shape == ObstacleShape.Cylinder)
        {
            return d.Length() - o.radius;
        }

        Quat turn = VecMath.FromEuler(new Vec3(0f, o.rotationDegrees, 0f));
        // Level points are flat, so their Y becomes the scene's Z. Undoing the obstacle's turn
        // lines the box up with the axes, and half sizes can then be compared directly.
        Vec3 local = Vec3.Transform(new Vec3(d.X, 0f, d.Y), Quat.Inverse(turn));
        float dx = MathF.Abs(local.X) - o.size.X / 2f;
        float dz = MathF.Abs(local.Z) - o.size.Y / 2f;
        // The root covers points outside, the last term points inside. For a 4 by 2 box, local (5,
        // 5) gives dx 3 and dz 4, so 5. Local (1.5, 0) gives -0.5 and -1, so -0.5, the way to the
        // nearest side.
        return MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dz, 0f) * MathF.Max(dz, 0f)) + MathF.Min(MathF.Max(dx, dz), 0f);
    }
}
