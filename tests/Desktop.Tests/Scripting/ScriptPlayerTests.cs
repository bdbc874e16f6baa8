/*
 * Plays scripts through ScriptPlayer frame by frame and checks the input state, the clicks, the
 * due screenshots and the quit request that result. The constructor builds a canvas with one
 * button whose clicks are counted in plays. Frame repeats the order of the window loop, in which
 * the player writes to the runtime's InputState before InterfaceInput reads it and the engine
 * frame runs. Tests call Frame once per frame number and look at the shared state afterwards,
 * often through Describe.
 */
using System.Globalization;
using System.Numerics;
using Korvel.Desktop.Input;
using Korvel.Desktop.Interface;
using Korvel.Desktop.Scripting;
using Korvel.Engine;
using Korvel.Engine.Input;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Desktop.Tests.Scripting;

/// <summary>
/// A script played frame by frame into the input, over a 1280x720 canvas (one unit a pixel) with a
/// play button of 200x100 in the middle, clicked through the program's own input translation.
/// </summary>
public sealed class ScriptPlayerTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly Canvas canvas;
    private readonly UIButton play;
    private readonly CanvasLayout layout = new();
    /// <summary>
    /// Holds the same layout object that Frame rebuilds in place, so the player and the interface
    /// input see each new build without the list changing.
    /// </summary>
    private readonly List<CanvasLayout> layouts;
    private readonly InterfaceInput input = new();
    private readonly StringWriter errors = new();
    private int plays;

    public ScriptPlayerTests()
    {
        var root = new GameObject("UI");
        root.AddComponent<RectTransform>().Stretch();
        canvas = root.AddComponent<Canvas>();
        var go = GameObject.Create("Play", root.transform);
        // Anchored and centred in the middle with no offset, so it covers 540 to 740 across and
        // 310 to 410 down on the 1280x720 canvas.
        go.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        UIImage image = go.AddComponent<UIImage>();
        play = go.AddComponent<UIButton>();
        play.targetGraphic = image;
        play.onClick.Subscribe(() => plays++);
        layouts = [layout];
    }

    public void Dispose() => rt.Dispose();

    private InputState State => rt.Input;

    private ScriptPlayer Player(string text) => new(InputScript.Parse("test.txt", text), shotFolder: null, errors);

    // One frame as the window loop runs it: devices, script, interface, engine frame.
    private void Frame(ScriptPlayer player, UIButton? button, Vector2? window = null)
    {
        State.screenSize = window ?? Screen;
        // Runs before the build below, so a named click is aimed with the layout of the previous
        // frame.
        player.BeforeFrame(State, layouts, 1, new InputTargets(null, null, button, null));
        layout.Build(canvas, Screen);
        // Canvas pixels per window pixel: a 640x360 window gives 2 on both axes, so the pointer at
        // 320,180 reaches 640,360 on the canvas.
        Vector2 ratio = Screen / State.screenSize;
        input.Apply(State, layouts, 1, new InputTargets(null, null, button, null), ratio);
        rt.Frame(ScriptPlayer.Step);
    }

    /// <summary>
    /// Puts the whole input state into one line, so an assertion also catches a key or stick that
    /// should not have changed. Keys come in enum order, not in the order they were pressed, and a
    /// stick that is not connected prints as a dash.
    /// </summary>
    private string Describe()
    {
        var keys = new List<string>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k != Key.None && State.GetKey(k))
            {
                keys.Add(k.ToString());
            }
        }

        string stick = State.gamepadConnected ? $"{State.gamepadLeftStick.X.ToString(CultureInfo.InvariantCulture)},{State.gamepadLeftStick.Y.ToString(CultureInfo.InvariantCulture)}" : "-";
        return $"at {State.pointerPosition.X.ToString(CultureInfo.InvariantCulture)},{State.pointerPosition.Y.ToString(CultureInfo.InvariantCulture)} "
            + $"{(State.GetPointer() ? "down" : "up")} keys [{string.Join(' ', keys)}] stick {stick}";
    }

    [Fact]
    public void Each_line_acts_on_its_frame_and_what_it_set_holds_until_changed()
    {
        // At 60 frames a second these times fall on frames 0, 3, 6, 12, 18 and 30, and the
        // assertions look at those frames and at some just before them.
        ScriptPlayer player = Player("""
            0 pointer-move 10 20
            0.05 pointer-down
            0.1 pointer-up
            0.1 key-down D
            0.1 key-down W
            0.2 key-up D
            0.2 stick 0.5 -1
            0.3 stick 0 0
            0.3 screenshot a
            0.3 screenshot b
            0.5 quit
            """);
        var seen = new Dictionary<int, string>();
        var shots = new Dictionary<int, string>();
        int quitAt = -1;
        for (int f = 0; f <= 30; f++)
        {
            // The devices' keys are replaced, not added to.
            State.SetKey(Key.Enter, true);
            Frame(player, null);
            seen[f] = Describe();
            if (player.DueShots.Count > 0)
            {
                shots[f] = string.Join(' ', player.DueShots);
            }

            // Keeps the first frame that asks to quit, whatever later frames report.
            if (quitAt < 0 && player.QuitRequested)
            {
                quitAt = f;
            }
        }

        Assert.Equal("at 10,20 up keys [] stick -", seen[0]);
        Assert.Equal("at 10,20 up keys [] stick -", seen[2]);
        Assert.Equal("at 10,20 down keys [] stick -", seen[3]);
        Assert.Equal("at 10,20 down keys [] stick -", seen[5]);
        // Three lines share frame 6 and all take effect in it. Enter, set by the loop before each
        // frame, is gone.
        Assert.Equal("at 10,20 up keys [W D] stick -", seen[6]);
        Assert.Equal("at 10,20 up keys [W D] stick -", seen[11]);
        Assert.Equal("at 10,20 up keys [W] stick 0.5,-1", seen[12]);
        // A stick line of 0 0 leaves the gamepad disconnected rather than connected and centred.
        Assert.Equal("at 10,20 up keys [W] stick -", seen[18]);
        Assert.Equal("a b", Assert.Single(shots, kv => kv.Key == 18).Value);
        Assert.Equal(30, quitAt);
        // Frames 0 to 30 have been played, so the counter stands at the next one.
        Assert.Equal(31, player.Frame);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(640f, 360f)]
    public void A_named_click_presses_the_button_where_it_was_drawn_and_lets_go_after_two_frames(float windowWidth, float windowHeight)
    {
        ScriptPlayer player = Player("0.1 click play\n");
        var window = new Vector2(windowWidth, windowHeight);
        // The click looks at the layout drawn the frame before, as the loop does.
        layout.Build(canvas, Screen);
        var held = new List<bool>();
        for (int f = 0; f < 12; f++)
        {
            Frame(player, play, window);
            held.Add(State.GetPointer());
        }

        Assert.Equal(1, plays);
        // The pointer is in window pixels, so the middle of the button is 320,180 in the 640x360
        // window.
        Assert.Equal(window / 2f, State.pointerPosition);
        // 0.1 s is frame 6; the pointer is held on 6 and 7 and up again from 8, which makes the
        // single click counted above.
        Assert.Equal([6, 7], Enumerable.Range(0, held.Count).Where(i => held[i]));
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public void A_click_on_a_button_that_is_not_on_screen_is_skipped_with_a_message()
    {
        ScriptPlayer player = Player("0 pointer-move 5 5\n0.1 click continue\n");
        layout.Build(canvas, Screen);
        for (int f = 0; f < 12; f++)
        {
            Frame(player, play);
        }

        Assert.Equal(0, plays);
        Assert.False(State.GetPointer());
        Assert.Equal(new Vector2(5, 5), State.pointerPosition);
        Assert.Equal("pelmora: script test.txt, line 2: no CONTINUE button on screen at 0.1 s; the click is skipped" + Environment.NewLine, errors.ToString());
    }
}
