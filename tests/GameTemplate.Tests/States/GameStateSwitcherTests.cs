/*
 * Checks that GameStateSwitcher sets a state on the main controller after a delay, in game time or
 * in real time. The constructor lists the switcher and a recorder for each raised state and runs
 * Init, which the switcher needs before a switch can end. Tests then call SetGameState, advance
 * the runtime, and read the result from the main controller or the journal.
 */
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace GameTemplate.Tests.States;

public sealed class GameStateSwitcherTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly Journal journal = new();
    private readonly MainController main;
    private readonly GameStateSwitcher switcher;

    public GameStateSwitcherTests()
    {
        main = TestScene.CreateMain<MainController>();
        RecordingController r = TestScene.AddRecorder("R", journal);
        switcher = new GameObject("Switcher").AddComponent<GameStateSwitcher>();
        main.controllersObjects.AddRange([switcher.gameObject, r.gameObject]);
        foreach (GameStateEnum s in TestScene.RaisedStates)
        {
            main.listsByState.Add(TestScene.List(s, switcher, r));
        }

        main.Init();
        // Init writes lines of its own, so they are removed to leave only state changes for the
        // tests to compare.
        journal.lines.Clear();
    }

    public void Dispose() => rt.Dispose();

    [Fact]
    public void Switches_end_in_the_order_of_their_waits()
    {
        // Both waits run side by side: the one of 1 second ends first although it was requested
        // second, and it does not cancel the other.
        switcher.SetGameState(GameStateEnum.GameOver, 2, false, ["late"]);
        switcher.SetGameState(GameStateEnum.Game, 1, false);

        rt.AdvanceSeconds(1.05f);
        Assert.Equal(new[] { "R:Game" }, journal.lines);

        rt.AdvanceSeconds(1f);
        Assert.Equal(new[] { "R:Game", "R:GameOver[late]" }, journal.lines);
        Assert.Equal(GameStateEnum.GameOver, main.GetGameState());
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(-1f, false)]
    public void A_delay_of_zero_or_less_sets_the_state_on_the_next_frame_never_within_the_call(float delay, bool isRealTime)
    {
        rt.AdvanceFrames(1);
        switcher.SetGameState(GameStateEnum.Start, delay, isRealTime);
        // Even without a delay the state is unchanged when the call returns, so callers must not
        // read the new state straight away.
        Assert.Equal(GameStateEnum.None, main.GetGameState());

        rt.AdvanceFrames(1);
        Assert.Equal(GameStateEnum.Start, main.GetGameState());
    }

    /// <summary>
    /// At scale 0.5, 1.9 seconds are 0.95 of game time, short of the delay of 1, while 2.05 are
    /// 1.025 and enough. At scale 0 game time never gets there, but a real-time wait still ends.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1.05f, true)]
    [InlineData(true, 0.5f, 1.05f, true)]
    [InlineData(false, 1f, 1.05f, true)]
    [InlineData(false, 0.5f, 1.9f, false)]
    [InlineData(false, 0.5f, 2.05f, true)]
    [InlineData(false, 0f, 10f, false)]
    public void Real_time_ignores_the_time_scale_and_game_time_follows_it(bool isRealTime, float timeScale, float seconds, bool isSet)
    {
        Time.timeScale = timeScale;
        switcher.SetGameState(GameStateEnum.Game, 1, isRealTime);

        rt.AdvanceSeconds(seconds);

        Assert.Equal(isSet ? GameStateEnum.Game : GameStateEnum.None, main.GetGameState());
    }

    [Fact]
    public void A_switch_ending_before_Init_logs_an_error_and_sets_nothing()
    {
        var lone = new GameObject("Lone").AddComponent<GameStateSwitcher>();

        // The call itself is accepted; the error appears in the log when the wait ends and no main
        // controller is known.
        lone.SetGameState(GameStateEnum.Game, 0, false);
        rt.AdvanceFrames(1);

        Assert.Equal(GameStateEnum.None, main.GetGameState());
        Assert.Contains(rt.LogMemory!.Lines, l => l.level == LogLevel.Error && l.message.Contains("Lone", StringComparison.Ordinal)
            && l.message.Contains("before Init", StringComparison.Ordinal));
    }

    [Fact]
    public void Pending_switches_are_dropped_when_the_switcher_is_deactivated()
    {
        switcher.SetGameState(GameStateEnum.Game, 1, false);
        rt.AdvanceSeconds(0.5f);
        switcher.gameObject.SetActive(false);
        // Reactivating does not resume the wait: 2.5 seconds pass in all against a delay of 1, and
        // still nothing is set.
        switcher.gameObject.SetActive(true);

        rt.AdvanceSeconds(2f);

        Assert.Equal(GameStateEnum.None, main.GetGameState());
        Assert.Empty(journal.lines);
    }
}
