using System.Globalization;
using Korvel.Engine;
using Korvel.Pelmora.Groups;

namespace Korvel.Pelmora.Levels;

/// <summary>
/// The endless run after the last designed level: a level made from its number alone (the number seeds
/// it), a little harder with every step: sharper, quicker bots on arenas of varied size and layout.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The most persons a generated level holds.</summary>
    public const int MaxPersons = 260;

    private const int Bots = 7;
    private const float LonersPerSquareUnit = 0.035f;
    private const int MaxSteps = 50;

    // Generated arenas play easier than the last designed ones; this much more pull joins them up.
    private const float GeneratedPull = 20f;

    /// <summary>
    /// Level <paramref name="number"/>, which comes after <paramref name="designed"/> level files; its bots
    /// start from <paramref name="lastDesigned"/> (the last file's tuning, the standard bots when null) and sharpen with each step.
    /// </summary>
    public static LevelData Generate(int number, int designed, BotTuning? lastDesigned = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        int step = Math.Max(1, number - designed);
        var random = new RandomSource(unchecked((ulong)number * 0x9E3779B97F4A7C15UL + 0x51ED27UL));
        float width = Snap(random.Range(56f, 76f));
        float depth = Snap(random.Range(0.75f, 1.25f) * width);
        depth = Math.Clamp(depth, 48f, 84f);
        var level = new LevelData
        {
            fileName = "Level" + number.ToString(CultureInfo.InvariantCulture) + " (generated)",
            title = "Endless " + step.ToString(CultureInfo.InvariantCulture),
            arenaSize = new Vec2(width, depth),
            isCustomCountBots = true,
            customCountBots = Bots,
            matchSeconds = 120f,
        };

        AddObstacles(level, random);
        if (LevelTemplateBuilder.InsideObstacle(level, Vec2.Zero, 4f))
        {
            // The centre is where the crowds meet first: keep it open.
            level.obstacles.Clear();
        }
        int loners = Math.Min(MaxPersons - 8, (int)(width * depth * LonersPerSquareUnit));
        level.loners.AddRange([new Vec2(3, 3), new Vec2(-3, -3), new Vec2(3, -3), new Vec2(-3, 3)]);
        level.scatter = new ScatterData(loners - level.loners.Count, (int)(random.NextUInt() & 0x7FFFFFFF), 3f);
        AddSpawnPoints(level, random);
        level.itemKinds.AddRange([1, 2, 3, 4, 5, 6, 7]);

        // A little more each step, up to a ceiling reached after MaxSteps steps.
        BotTuning start = lastDesigned ?? BotTuning.Default;
        float t = Math.Min(step, MaxSteps) / (float)MaxSteps;
        level.botTuning = start with
        {
            accuracy = Math.Min(1f, start.accuracy + 0.2f * t),
            retargetSeconds = Math.Max(0.15f, start.retargetSeconds - 0.1f * t),
            tossRange = start.tossRange + 2f * t,
            speedInGroup = start.speedInGroup + 1.5f * t,
            speedRun = start.speedRun + 1.5f * t,
            playerPull = start.playerPull + GeneratedPull + 4f * t,
        };
        return level;
    }

    private static float Snap(float side) => MathF.Round(side / 4f) * 4f;

    private static void AddObstacles(LevelData level, RandomSource random)
    {
        Vec2 half = level.arenaSize / 2f;
        int pairs = random.Range(2, 6);
        for (int i = 0; i < pairs; i++)
        {
            // Mirrored through the centre, so no corner of the arena is favoured.
            var p = new Vec2(random.Range(6f, half.X - 6f), random.Range(-half.Y + 6f, half.Y - 6f));
            if (random.Value() < 0.5f)
            {
                float r = random.Range(1.2f, 2.5f);
                level.obstacles.Add(new ObstacleData(ObstacleShape.Cylinder, p, new Vec2(2, 2), r, 2.5f, 0f));
                level.obstacles.Add(new ObstacleData(ObstacleShape.Cylinder, -p, new Vec2(2, 2), r, 2.5f, 0f));
            }
            else
            {
                var size = new Vec2(random.Range(2f, 10f), 2f);
                float yaw = MathF.Round(random.Range(0f, 180f) / 15f) * 15f;
                level.obstacles.Add(new ObstacleData(ObstacleShape.Box, p, size, 1f, 2f, yaw));
                level.obstacles.Add(new ObstacleData(ObstacleShape.Box, -p, size, 1f, 2f, yaw));
            }
        }
    }

    private static void AddSpawnPoints(LevelData level, RandomSource random)
    {
        Vec2 half = level.arenaSize / 2f - new Vec2(4f, 4f);
        int count = random.Range(11, 15);
        level.itemSpawnPoints.Add(Vec2.Zero);
        for (int attempt = 0; level.itemSpawnPoints.Count < count && attempt < 200; attempt++)
        {
            var p = new Vec2(MathF.Round(random.Range(-half.X, half.X)), MathF.Round(random.Range(-half.Y, half.Y)));
            if (!LevelTemplateBuilder.InsideObstacle(level, p, 1.5f))
            {
                level.itemSpawnPoints.Add(p);
            }
        }
    }
}
