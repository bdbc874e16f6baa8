/*
 * Checks how a UI controller finds windows, opens and closes them by type, and drops destroyed
 * ones. The constructor builds a small scene under one controller, runs Init on it and zeroes the
 * counters. Each test then drives OpenWindow and CloseWindow and reads back the open flags, the
 * objects' active state and the call counts. The window classes differ in type alone, since
 * matching by type and subtype is what is tested.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace GameTemplate.Tests.Windows;

public class CountingWindow : UIWindow
{
    public int opens;
    public int closes;

    public override void Open()
    {
        // Counted before the base call and whatever the window's state, so a repeated open or
        // close shows up in the number.
        opens++;
        base.Open();
    }

    public override void Close()
    {
        closes++;
        base.Close();
    }
}

public class StartWindow : CountingWindow
{
}

/// <summary>
/// Derives from StartWindow so that a call for StartWindow must reach this window too.
/// </summary>
public class TutorialStartWindow : StartWindow
{
}

public class GameWindow : CountingWindow
{
}

public class JoystickWindow : CountingWindow
{
}

public class ShopWindow : CountingWindow
{
}

public class ExposedUIController : UIController
{
    public List<IUIWindow> Windows => windowsList;
}

public sealed class UIControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly ExposedUIController ui;
    private readonly StartWindow start;
    private readonly TutorialStartWindow tutorial;
    private readonly GameWindow game;
    private readonly JoystickWindow joystick;

    /// <summary>UI: Start, Game (with Joystick below it), and a TutorialStart that the scene left inactive.</summary>
    public UIControllerTests()
    {
        ui = new GameObject("UI").AddComponent<ExposedUIController>();
        start = GameObject.Create("Start", ui.transform).AddComponent<StartWindow>();
        game = GameObject.Create("Game", ui.transform).AddComponent<GameWindow>();
        joystick = GameObject.Create("Joystick", game.transform).AddComponent<JoystickWindow>();
        tutorial = GameObject.Create("Tutorial", ui.transform).AddComponent<TutorialStartWindow>();
        tutorial.gameObject.SetActive(false);
        // Init comes after the whole hierarchy is built, with Tutorial already inactive, because
        // it collects the windows that exist at that moment.
        ui.Init(TestScene.CreateMain<MainController>());
        // Setup may already have called Close, so the counts restart here and the tests see their
        // own calls alone.
        foreach (CountingWindow w in new CountingWindow[] { start, tutorial, game, joystick })
        {
            w.opens = 0;
            w.closes = 0;
        }
    }

    public void Dispose() => rt.Dispose();

    [Fact]
    public void Init_finds_every_window_below_in_hierarchy_order_inactive_ones_too_and_closes_them()
    {
        Assert.Equal(new IUIWindow[] { start, game, joystick, tutorial }, ui.Windows);
        Assert.All(ui.Windows, w => Assert.False(w.isOpened));
        Assert.All(ui.Windows, w => Assert.False(((Component)w).gameObject.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenWindow_opens_every_window_of_the_type_and_its_subtypes_and_closes_the_others_when_asked(bool isCloseOther)
    {
        ui.OpenWindow<GameWindow>(true);

        ui.OpenWindow<StartWindow>(isCloseOther);

        Assert.True(start.isOpened && start.gameObject.activeSelf);
        Assert.True(tutorial.isOpened && tutorial.gameObject.activeSelf);
        Assert.Equal(!isCloseOther, game.isOpened);
        Assert.Equal(!isCloseOther, game.gameObject.activeSelf);
        // Joystick was closed from the start, and closing the others does not call Close on a
        // window that is already closed.
        Assert.Equal(0, joystick.closes);
    }

    [Fact]
    public void An_open_window_is_opened_again_by_its_own_type_and_never_closed_by_it()
    {
        ui.OpenWindow<StartWindow>(true);
        ui.OpenWindow<JoystickWindow>(false);

        ui.OpenWindow<StartWindow>(true);

        // Two opens and no close: asking to close the others spares windows of the requested type,
        // even on the second call.
        Assert.Equal((2, 0), (start.opens, start.closes));
        Assert.False(joystick.isOpened);
    }

    [Fact]
    public void Opening_a_type_without_windows_only_closes_the_others()
    {
        ui.OpenWindow<GameWindow>(false);
        ui.OpenWindow<StartWindow>(false);

        ui.OpenWindow<ShopWindow>(true);

        Assert.All(ui.Windows, w => Assert.False(w.isOpened));
        // No ShopWindow is in the scene, so nothing opens; the three open windows get one Close
        // each and the closed Joystick none.
        Assert.Equal((1, 1, 1), (start.closes, tutorial.closes, game.closes));
        Assert.Equal(0, joystick.closes);
    }

    [Fact]
    public void CloseWindow_closes_every_window_of_the_type_again_even_when_closed()
    {
        ui.OpenWindow<GameWindow>(false);

        ui.CloseWindow<StartWindow>();
        ui.CloseWindow<CountingWindow>();

        // Start and Tutorial match both calls, hence 2 each though neither was open; Game matches
        // CountingWindow alone, hence 1.
        Assert.Equal(2, start.closes);
        Assert.Equal(2, tutorial.closes);
        Assert.Equal(1, game.closes);
        Assert.False(game.isOpened);
    }

    [Fact]
    public void Destroyed_windows_are_dropped_from_the_list_when_a_window_opens()
    {
        EngineObject.Destroy(start.gameObject);
        // A frame runs between the destruction and the next opening, which is the call expected to
        // prune the list.
        rt.AdvanceFrames(1);

        ui.OpenWindow<StartWindow>(true);

        Assert.DoesNotContain(start, ui.Windows);
        Assert.True(tutorial.isOpened);
    }
}
