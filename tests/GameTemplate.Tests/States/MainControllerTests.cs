/*
 * Checks how MainController initialises its controllers and passes each state on to the list
 * registered for it. The constructor creates three recorders but leaves Init to the tests, because
 * they fill the lists first. SetGameState stores the state in the GameState component, whose event
 * leads to the dispatch, and the recorders write what reaches them into a shared journal. Its
 * lines therefore show both who was notified and in which order; most tests clear it after Init.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace GameTemplate.Tests.States;

public sealed class MainControllerTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly Journal journal = new();
    private readonly MainController main;
    private readonly RecordingController a;
    private readonly RecordingController b;
    private readonly RecordingController c;

    public MainControllerTests()
    {
        main = TestScene.CreateMain<MainController>();
        a = TestScene.AddRecorder("A", journal);
        b = TestScene.AddRecorder("B", journal);
        c = TestScene.AddRecorder("C", journal);
        main.controllersObjects.AddRange([a.gameObject, b.gameObject, c.gameObject]);
    }

    public void Dispose() => rt.Dispose();

    [Fact]
    public void Init_initialises_controllers_in_order_skipping_empty_entries_and_objects_without_one()
    {
        var plain = new GameObject("NoController");
        main.controllersObjects.Clear();
        // C stands before A, so the expected lines show that the order of this list counts and not
        // the order of creation.
        main.controllersObjects.AddRange([c.gameObject, null, plain, a.gameObject]);

        main.Init();

        Assert.Equal(new[] { "C.Init", "A.Init" }, journal.lines);
        Assert.Same(main, a.initWith);
        Assert.Same(main.GetComponent<GameState>(), main.gameState);
        Assert.Equal(GameStateEnum.None, main.GetGameState());
    }

    [Fact]
    public void Init_twice_initialises_twice_but_dispatches_once()
    {
        main.listsByState.Add(TestScene.List(GameStateEnum.Start, a));

        main.Init();
        // The second Init calls the controllers again but must not add a second subscription, or A
        // would hear Start twice.
        main.Init();
        main.SetGameState(GameStateEnum.Start);

        Assert.Equal(2, a.initCount);
        Assert.Equal(1, main.gameState.OnGameStateChanged.SubscriberCount);
        Assert.Single(journal.lines, "A:Start");
    }

    [Fact]
    public void Init_without_a_state_holder_is_refused()
    {
        var bare = new GameObject("Bare").AddComponent<MainController>();

        var e = Assert.Throws<InvalidOperationException>(bare.Init);
        Assert.Contains(nameof(GameState), e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_state_reaches_only_its_first_list_in_order_with_its_parameters_and_again_when_repeated()
    {
        main.listsByState.Add(TestScene.List(GameStateEnum.Game, c, a));
        // A second list for the same state is never reached, so B hears nothing of Game.
        main.listsByState.Add(TestScene.List(GameStateEnum.Game, b));
        main.listsByState.Add(TestScene.List(GameStateEnum.Start, b));
        main.Init();
        journal.lines.Clear();

        main.SetGameState(GameStateEnum.Game, ["x", 2]);
        // Repeating the current state dispatches it again, this time without the earlier
        // parameters.
        main.SetGameState(GameStateEnum.Game);

        Assert.Equal(new[] { "C:Game[x,2]", "A:Game[x,2]", "C:Game", "A:Game" }, journal.lines);
    }

    [Fact]
    public void An_empty_list_changes_the_state_and_notifies_nobody()
    {
        // A list with no controllers is enough to make a state valid; having no list at all is an
        // error.
        main.listsByState.Add(new ListOfControllers(GameStateEnum.Start));
        main.Init();
        journal.lines.Clear();

        main.SetGameState(GameStateEnum.Start);

        Assert.Equal(GameStateEnum.Start, main.GetGameState());
        Assert.Empty(journal.lines);
    }

    [Fact]
    public void A_state_without_a_list_fails_the_caller_after_the_state_changed()
    {
        main.listsByState.Add(TestScene.List(GameStateEnum.Start, a));
        main.Init();
        journal.lines.Clear();

        // The state is stored before its list is looked up, so the caller gets the exception while
        // the new state stays in place.
        var e = Assert.Throws<InvalidOperationException>(() => main.SetGameState(GameStateEnum.Game));

        Assert.Contains("Game", e.Message, StringComparison.Ordinal);
        Assert.Equal(GameStateEnum.Game, main.GetGameState());
        Assert.Empty(journal.lines);
    }

    [Fact]
    public void A_failing_controller_fails_the_caller_and_the_rest_of_its_list_is_not_notified()
    {
        main.listsByState.Add(TestScene.List(GameStateEnum.Start, a, b, c));
        main.Init();
        journal.lines.Clear();
        // The recorder writes its line before it runs onState, so B still appears in the journal.
        // C is not reached.
        b.onState = _ => throw new FormatException("boom");

        Assert.Throws<FormatException>(() => main.SetGameState(GameStateEnum.Start));

        Assert.Equal(new[] { "A:Start", "B:Start" }, journal.lines);
    }

    [Fact]
    public void A_state_set_during_a_dispatch_is_dispatched_in_full_before_the_outer_list_goes_on()
    {
        main.listsByState.Add(TestScene.List(GameStateEnum.Start, a, b));
        main.listsByState.Add(TestScene.List(GameStateEnum.Game, c, b));
        main.Init();
        journal.lines.Clear();
        var seenByB = new List<GameStateEnum>();
        // A reacts to Start by setting Game, which runs through C and B before the outer call
        // reaches B. B thus hears Game first and Start second, and at both moments the current
        // state is already Game.
        a.onState = s =>
        {
            if (s == GameStateEnum.Start)
            {
                main.SetGameState(GameStateEnum.Game);
            }
        };
        b.onState = _ => seenByB.Add(main.GetGameState());

        main.SetGameState(GameStateEnum.Start);

        Assert.Equal(new[] { "A:Start", "C:Game", "B:Game", "B:Start" }, journal.lines);
        Assert.Equal(new[] { GameStateEnum.Game, GameStateEnum.Game }, seenByB);
        Assert.Equal(GameStateEnum.Game, main.GetGameState());
    }

    [Fact]
    public void A_list_is_resolved_at_its_first_dispatch_and_kept_until_asked_to_update()
    {
        ListOfControllers list = TestScene.List(GameStateEnum.Start, a);
        main.listsByState.Add(list);
        main.Init();
        journal.lines.Clear();

        main.SetGameState(GameStateEnum.Start);
        // The list keeps the controllers it found at its first dispatch, so B stays unheard in the
        // second one. Raising the flag makes the third dispatch search again, which also resets
        // the flag.
        list.controllersObjects.Add(b.gameObject);
        main.SetGameState(GameStateEnum.Start);
        list.isNeedUpdateList = true;
        main.SetGameState(GameStateEnum.Start);

        Assert.Equal(new[] { "A:Start", "A:Start", "A:Start", "B:Start" }, journal.lines);
        Assert.False(list.isNeedUpdateList);
    }

    [Theory]
    [InlineData(false, "LevelLoaded")]
    [InlineData(true, "LevelLoaded          (MODIFIED)")]
    public void A_list_is_labelled_by_its_state(bool isArrayModified, string expected)
    {
        var list = new ListOfControllers(GameStateEnum.LevelLoaded);
        Assert.Equal("LevelLoaded", list.__editor_name);
        // A new list starts with the flag set, which is why its first dispatch resolves the
        // objects.
        Assert.True(list.isNeedUpdateList);

        list.UpdateEditorName(isArrayModified);

        Assert.Equal(expected, list.__editor_name);
    }

    [Fact]
    public void Setting_a_state_before_Init_is_refused_with_a_clear_error()
    {
        // The constructor does not call Init, so the main controller is still without its state
        // holder here.
        var e = Assert.Throws<InvalidOperationException>(() => main.SetGameState(GameStateEnum.Start));
        Assert.Contains(nameof(MainController.Init), e.Message, StringComparison.Ordinal);
    }
}
