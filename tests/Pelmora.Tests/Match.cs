using Korvel.Pelmora.Analytics;
using System.Globalization;
using Korvel.Engine;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Pelmora.Tests;

/// <summary>
/// A game scene over one level file written by the test, advanced to Start. Persons and items stay
/// where they are until the state becomes Game, so a test can place them first.
/// </summary>
internal sealed class Match : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly IAnalyticsPackage? previousAnalytics;

    public Match(string levelJson, float? matchSeconds = null, bool debugLog = true, IAnalyticsPackage? analytics = null)
    {
        previousAnalytics = AnalyticsPackage.instance;
        AnalyticsPackage.instance = analytics;
        folder.Write("Level1.json", levelJson);
        Game = new GameFixture(folder.Path, debugLog: debugLog, matchSeconds: matchSeconds);
        Game.Start();
        Mc = Game.Main;
        Assert.Equal(GameStateEnum.Start, State);
    }

    public GameFixture Game { get; }

    public Runtime Runtime => Game.Runtime;

    public PL_MainController Mc { get; }

    public GameStateEnum State => Mc.gameState.state;

    public PL_GroupsController Groups => Mc.groupsController;

    public PL_Group Player => Groups.playerGroup;

    public List<PL_TossedItem> Items => Mc.tossedItemsController.tossedItems;

    public PL_UIWindow_GameOver GameOverWindow => Mc.uiController.GetComponentInChildren<PL_UIWindow_GameOver>(includeInactive: true)!;

    public PL_UI_GroupsRanks Board => Mc.uiController.window_Game.groupsRanks;

    /// <summary>A level on a 60 by 60 arena with the loners and spawn points given as (x, z) pairs.</summary>
    public static string Level(float[][] loners, float[][]? items = null, int bots = 1)
    {
        static string Points(float[][] points) =>
            "[" + string.Join(", ", points.Select(p => string.Create(CultureInfo.InvariantCulture, $"[{p[0]}, {p[1]}]"))) + "]";

        return "{ \"arena\": [60, 60], \"loners\": " + Points(loners) + ", \"itemSpawnPoints\": " + Points(items ?? [])
            + ", \"isCustomCountBots\": true, \"customCountBots\": " + bots.ToString(CultureInfo.InvariantCulture) + " }";
    }

    /// <summary>A level with <paramref name="count"/> loners in a row far from the centre, and the given spawn points.</summary>
    public static string LonersInARow(int count, float[][]? items = null, int bots = 1) =>
        Level(Enumerable.Range(0, count).Select(i => new[] { -27f + 1.5f * (i % 36), 27f - 1.5f * (i / 36) }).ToArray(), items, bots);

    public PL_Group Bot(int index) => Groups.botGroups[index];

    public void Play() => Mc.SetGameState(GameStateEnum.Game);

    public void Frames(int count = 1) => Runtime.AdvanceFrames(count);

    public void Seconds(float seconds) => Runtime.AdvanceSeconds(seconds);

    /// <summary>The first loner in registry order.</summary>
    public PL_Person Loner()
    {
        List<PL_Person> persons = Mc.personsController.persons;
        for (int i = 0; i < persons.Count; i++)
        {
            if (persons[i].isAlive && !persons[i].isHaveGroup)
            {
                return persons[i];
            }
        }

        throw new InvalidOperationException("no loner left");
    }

    /// <summary>Adds loners to a crowd until it has <paramref name="count"/> persons.</summary>
    public void Grow(PL_Group group, int count)
    {
        while (group.persons.Count < count)
        {
            group.AddPerson(Loner());
        }
    }

    /// <summary>Puts a person on the floor at (x, z).</summary>
    public static void Place(PL_Person person, float x, float z)
    {
        Assert.True(person.navMeshAgent.Warp(new Vec3(x, 0f, z)), "no walkable point at " + x + ", " + z);
        Assert.Equal(new Vec3(x, 0f, z), person.transform.position);
    }

    /// <summary>Puts every member of a crowd at (x, z) and runs a frame, so its centre and trigger follow.</summary>
    public void PlaceCrowd(PL_Group group, float x, float z)
    {
        for (int i = 0; i < group.persons.Count; i++)
        {
            group.persons[i].navMeshAgent.Warp(new Vec3(x, 0f, z));
        }

        Frames();
    }

    public static void Kill(PL_Person person) => person.KillByTossedItem(null!);

    public void Dispose()
    {
        Game.Dispose();
        folder.Dispose();
        AnalyticsPackage.instance = previousAnalytics;
    }
}

/// <summary>An analytics package that keeps the reports it gets.</summary>
internal sealed class RecordingAnalytics : IAnalyticsPackage
{
    public List<(string levelId, bool measureFrameRate, string skin, string gameType)> Starts { get; } = new();

    public List<(string levelId, int result, int playTimeSeconds, string reason, string enemy, string gameType)> Finishes { get; } = new();

    public void LevelStart(string levelId, bool measureFrameRate, string skin, string gameType) => Starts.Add((levelId, measureFrameRate, skin, gameType));

    public void LevelFinish(string levelId, int result, int playTimeSeconds, string reason, string enemy, string gameType)
        => Finishes.Add((levelId, result, playTimeSeconds, reason, enemy, gameType));
}
