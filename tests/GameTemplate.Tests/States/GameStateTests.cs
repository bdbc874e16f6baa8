/*
 * Checks GameState, the component that holds the current state, raises an event when it is set,
 * and can log each change. The tests call SetGameState directly on a holder without a main
 * controller, so what they see comes from the holder alone. Log tests compare only the lines added
 * after a remembered count.
 */
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace GameTemplate.Tests.States;

public sealed class GameStateTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly GameState holder = new GameObject("Main").AddComponent<GameState>();

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Built from the enum itself, so a state added later is tested without a change here.
    /// </summary>
    public static TheoryData<GameStateEnum> AllStates()
    {
        var data = new TheoryData<GameStateEnum>();
        foreach (GameStateEnum s in Enum.GetValues<GameStateEnum>())
        {
            data.Add(s);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllStates))]
    public void IsGame_holds_only_in_Game(GameStateEnum state)
    {
        holder.SetGameState(state);

        Assert.Equal(state, holder.state);
        Assert.Equal(state, holder.GetState());
        Assert.Equal(state == GameStateEnum.Game, holder.isGame);
    }

    [Fact]
    public void The_numbers_of_the_states_are_fixed()
    {
        // GetValues sorts by number, so this proves thirteen values without gaps but would not
        // notice two names trading places. The named checks below pin two of them.
        Assert.Equal(
            new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 },
            Enum.GetValues<GameStateEnum>().Select(s => (int)s));
        Assert.Equal(6, (int)GameStateEnum.Start);
        Assert.Equal(9, (int)GameStateEnum.GameOver);
        Assert.Equal(GameStateEnum.None, new GameObject("Fresh").AddComponent<GameState>().state);
    }

    public static TheoryData<bool, object[], string[]> DebugCases() => new()
    {
        { true, [], ["OnGameStateChanged: state = LevelLoaded"] },
        { true, [7, "level"], ["OnGameStateChanged: state = LevelLoaded", "7", "level"] },
        { false, [7, "level"], [] },
    };

    /// <summary>
    /// With logging off nothing is written, even when parameters are given.
    /// </summary>
    [Theory]
    [MemberData(nameof(DebugCases))]
    public void Debug_logging_writes_the_state_then_each_parameter_on_its_own_line(bool isDebugLog, object[] parameters, string[] expected)
    {
        holder.isDebugLog = isDebugLog;
        int before = rt.LogMemory!.Lines.Count;

        holder.SetGameState(GameStateEnum.LevelLoaded, parameters.ToList());

        Assert.Equal(expected, rt.LogMemory.Lines.Skip(before).Select(l => l.message));
        Assert.All(rt.LogMemory.Lines.Skip(before), l => Assert.Equal(LogLevel.Info, l.level));
    }

    [Fact]
    public void The_event_carries_the_new_state_and_a_list_even_when_none_was_given()
    {
        var seen = new List<(GameStateEnum, GameStateEnum, int)>();
        // The handler reads the holder during the event, which shows that the new state is stored
        // before subscribers hear of it.
        holder.OnGameStateChanged.Subscribe((s, p) => seen.Add((s, holder.state, p.Count)));

        holder.SetGameState(GameStateEnum.Start, null);
        // Setting the same state again still raises the event. The null list before it arrives as
        // an empty one, so handlers can use Count without a check.
        holder.SetGameState(GameStateEnum.Start, [1, 2]);

        Assert.Equal(new[] { (GameStateEnum.Start, GameStateEnum.Start, 0), (GameStateEnum.Start, GameStateEnum.Start, 2) }, seen);
    }
}
