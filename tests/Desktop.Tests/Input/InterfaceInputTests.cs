/*
 * Drives the interface input with simulated pointer, keys and gamepad, and checks which buttons
 * click and what the joystick reports. The constructor builds one canvas and subscribes counters
 * to the buttons and a list to the joystick. A test changes the input state and calls Pointer or
 * Apply, which lay out the canvas, apply the input to that layout and then run an engine frame, in
 * this order. Press and release take effect between successive frames, so the number of Apply
 * calls is part of what a test states.
 */
using System.Numerics;
using Korvel.Desktop.Input;
using Korvel.Desktop.Interface;
using Korvel.Engine;
using Korvel.Engine.Input;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Desktop.Tests.Input;

/// <summary>
/// A 1280x720 canvas (one unit per pixel) with a full-screen joystick area and, above it, a play button of
/// 200x100 in the middle (pixels 540..740 by 310..410) and a toss button at the bottom right.
/// </summary>
public sealed class InterfaceInputTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly Canvas canvas;
    private readonly OnScreenJoystick joystick;
    private readonly UIButton play;
    private readonly UIButton toss;
    private readonly CanvasLayout layout = new();
    /// <summary>
    /// Holds the same layout object as the field above, so building that one refreshes what the
    /// input reads.
    /// </summary>
    private readonly List<CanvasLayout> layouts;
    private readonly InterfaceInput input = new();
    /// <summary>
    /// Collects the joystick's reports in order. Tests use it to tell a stick that reported nothing
    /// from one that reported zero.
    /// </summary>
    private readonly List<Vector2> values = new();
    private int plays;
    private int tosses;

    public InterfaceInputTests()
    {
        var root = new GameObject("UI");
        root.AddComponent<RectTransform>().Stretch();
        canvas = root.AddComponent<Canvas>();
        var area = GameObject.Create("JoystickArea", root.transform);
        area.AddComponent<RectTransform>().Stretch();
        joystick = area.AddComponent<OnScreenJoystick>();
        joystick.radius = 100f;
        joystick.OnValueChanged.Subscribe(v => values.Add(v));
        play = Button("Play", root.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        play.onClick.Subscribe(() => plays++);
        // Centred at canvas (1152, 108), so it covers pixels 1092..1212 by 552..672, clear of the
        // points the pointer tests use.
        toss = Button("Toss", root.transform, new Vector2(0.9f, 0.15f), new Vector2(120, 120));
        toss.onClick.Subscribe(() => tosses++);
        layouts = [layout];
    }

    public void Dispose() => rt.Dispose();

    private static UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        var go = GameObject.Create(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UIImage image = go.AddComponent<UIImage>();
        UIButton button = go.AddComponent<UIButton>();
        button.targetGraphic = image;
        return button;
    }

    private InputState State => rt.Input;

    // One frame: the pointer at a pixel (held or not), the input applied, the frame run.
    private void Pointer(float x, float y, bool held, bool steer = true)
    {
        State.pointerPosition = new Vector2(x, y);
        State.SetPointerButton(held);
        Apply(steer);
    }

    /// <summary>
    /// The layout must be built before the input is applied, because buttons are found by their
    /// laid-out rectangles and a test may have changed the canvas. The engine frame comes last and
    /// closes the step, so a key still held in the next call is no longer a new press. With steer
    /// off, the joystick is left to others while buttons keep working.
    /// </summary>
    private void Apply(bool steer = true)
    {
        layout.Build(canvas, Screen);
        input.Apply(State, layouts, 1, new InputTargets(joystick, toss, play, null), Vector2.One, steer);
        rt.Frame(1f / 60f);
    }

    /// <summary>
    /// The rows are a click in the middle, a press and release near opposite corners, a release off
    /// the button, a press that began off it, and a press at x 539, one pixel left of the edge at
    /// 540.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 640f, 360f, 1)]
    [InlineData(545f, 315f, 735f, 405f, 1)]
    [InlineData(640f, 360f, 900f, 360f, 0)]
    [InlineData(900f, 360f, 640f, 360f, 0)]
    [InlineData(539f, 360f, 640f, 360f, 0)]
    public void A_button_clicks_when_pressed_and_released_over_it(float downX, float downY, float upX, float upY, int clicks)
    {
        Pointer(downX, downY, held: true);
        // The pointer first moves while held and then lets go at the same spot, so the release
        // itself involves no movement.
        Pointer(upX, upY, held: true);
        Pointer(upX, upY, held: false);

        Assert.Equal(clicks, plays);
        Assert.False(play.isPressed);
    }

    [Fact]
    public void Presses_shorter_than_a_frame_click_once_each()
    {
        // The button state is up before and after, so the tap is the sole trace of the press. A
        // reader that looked at the held state alone would miss it.
        for (int i = 0; i < 3; i++)
        {
            State.pointerPosition = new Vector2(640, 360);
            State.SetPointerButton(false);
            State.TapPointer();
            Apply();
        }

        // One more frame without a tap must not add a click or leave the button held.
        Apply();

        Assert.Equal(3, plays);
        Assert.False(play.isPressed);
        Assert.Empty(values);
    }

    [Fact]
    public void A_press_on_a_button_holds_it_and_starts_no_drag()
    {
        Pointer(640, 360, held: true);

        Assert.True(play.isPressed);
        Assert.Null(joystick.basePosition);
        Assert.Null(input.Dragging);

        // Leaving the button while held ends its pressed look, but the press still belongs to the
        // button: it must not turn into a drag, so the joystick reports nothing.
        Pointer(1000, 100, held: true);

        Assert.False(play.isPressed);
        Assert.Empty(values);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_disabled_or_inactive_button_is_not_clicked_and_the_press_drags_the_stick_instead(bool inactive, bool disabled)
    {
        play.interactable = !disabled;
        if (inactive)
        {
            // An inactive object drops out of the layout altogether, while a disabled button is
            // still laid out and has to be passed over by its flag.
            play.gameObject.SetActive(false);
        }

        Pointer(640, 360, held: true);
        Pointer(640, 360, held: false);

        Assert.Equal(0, plays);
        Assert.False(play.isPressed);
        Assert.Null(joystick.basePosition);
    }

    [Theory]
    // From (200, 500) in pixels, i.e. canvas (200, 220); radius 100.
    [InlineData(250f, 500f, 0.5f, 0f, 250f, 220f)]
    [InlineData(200f, 450f, 0f, 0.5f, 200f, 270f)]
    [InlineData(500f, 500f, 1f, 0f, 300f, 220f)]
    [InlineData(200f, 900f, 0f, -1f, 200f, 120f)]
    [InlineData(203f, 500f, 0f, 0f, 203f, 220f)]
    public void A_press_outside_the_buttons_drags_the_stick_from_there_within_its_radius(float toX, float toY, float vx, float vy, float knobX, float knobY)
    {
        // Pixel y runs down and canvas y runs up, so 720 - 500 gives the base at y 220.
        Pointer(200, 500, held: true);

        Assert.Equal(new Vector2(200, 220), joystick.basePosition);

        Pointer(toX, toY, held: true);

        // The value is the offset divided by the radius of 100, limited to length 1. Moving 50
        // pixels right gives 0.5; moving 300 gives 1 with the knob held at 300. Pixel y 900 lies
        // below the screen, and is limited to -1 in the same way. An offset of 3 pixels moves the
        // knob but reports 0, since it is within the dead zone.
        Assert.Equal(vx, joystick.value.X, 4);
        Assert.Equal(vy, joystick.value.Y, 4);
        Assert.Equal(knobX, joystick.knobPosition.X, 3);
        Assert.Equal(knobY, joystick.knobPosition.Y, 3);

        Pointer(toX, toY, held: false);

        Assert.Null(joystick.basePosition);
        Assert.Equal(Vector2.Zero, joystick.value);
    }

    [Fact]
    public void Keys_steer_while_held_and_give_zero_once_when_let_go()
    {
        State.SetKey(Key.W, true);
        State.SetKey(Key.D, true);
        Apply();
        State.SetKey(Key.W, false);
        Apply();
        State.SetKey(Key.D, false);
        Apply();
        // The second frame without keys must add no report, which is why three values are expected
        // from four frames.
        Apply();

        Assert.Equal(3, values.Count);
        Assert.Equal(0.7071f, values[0].X, 3);
        Assert.Equal(0.7071f, values[0].Y, 3);
        Assert.Equal(new Vector2(1, 0), values[1]);
        Assert.Equal(Vector2.Zero, values[2]);
    }

    [Fact]
    public void Opposite_keys_together_mean_no_direction_and_letting_go_is_only_a_stop()
    {
        var fromKeys = new List<bool>();
        // Reads the flag inside the callback, so it shows what a listener sees at the moment of
        // the report, including the reports of zero.
        joystick.OnValueChanged.Subscribe(_ => fromKeys.Add(joystick.isHeldByKeys));
        State.SetKey(Key.D, true);
        Apply();
        State.SetKey(Key.A, true);
        Apply();
        State.SetKey(Key.A, false);
        Apply();
        State.SetKey(Key.D, false);
        Apply();

        // Pressing A against D gives zero, letting A go brings D's direction back, and letting D
        // go gives the final zero.
        Assert.Equal([new Vector2(1, 0), Vector2.Zero, new Vector2(1, 0), Vector2.Zero], values);
        Assert.All(fromKeys, Assert.True);
    }

    [Fact]
    public void The_gamepad_stick_steers_when_no_key_is_held_and_keys_win_when_both_are()
    {
        State.gamepadConnected = true;
        State.gamepadLeftStick = new Vector2(-1f, 0f);
        Apply();
        // The stick is still pushed left here, so the second value shows the key replacing it, not
        // a mix of both.
        State.SetKey(Key.Up, true);
        Apply();

        Assert.Equal([new Vector2(-1, 0), new Vector2(0, 1)], values);
    }

    [Fact]
    public void While_someone_else_steers_input_leaves_the_stick_alone_but_buttons_still_work()
    {
        // Stands for the other party's value. Keys, a drag and two button events follow, and the
        // value must come through unchanged.
        joystick.SetValue(new Vector2(0.5f, 0.5f));
        State.SetKey(Key.A, true);
        Apply(steer: false);
        State.SetKey(Key.A, false);
        Pointer(200, 500, held: true, steer: false);
        Pointer(300, 500, held: false, steer: false);
        Pointer(640, 360, held: true, steer: false);
        Pointer(640, 360, held: false, steer: false);

        Assert.Equal(new Vector2(0.5f, 0.5f), joystick.value);
        Assert.Null(joystick.basePosition);
        Assert.Equal(1, plays);
    }

    [Fact]
    public void Keys_do_not_fight_a_drag()
    {
        Pointer(200, 500, held: true);
        // 100 pixels to the right is the full radius, so the drag gives (1, 0). The S key pressed
        // afterwards would pull it to (0, -1) if keys won.
        Pointer(300, 500, held: true);
        State.SetKey(Key.S, true);
        Pointer(300, 500, held: true);

        Assert.Equal(new Vector2(1, 0), joystick.value);
    }

    [Theory]
    [InlineData(Key.Space, null, 1, 0)]
    [InlineData(null, GamepadButton.South, 1, 0)]
    [InlineData(Key.Enter, null, 0, 1)]
    public void Space_and_the_south_button_toss_and_enter_plays(Key? key, GamepadButton? pad, int tossed, int played)
    {
        if (key is Key k)
        {
            State.SetKey(k, true);
        }

        if (pad is GamepadButton b)
        {
            State.SetGamepadButton(b, true);
        }

        Apply();
        // The key stays down for a second frame, so the counts of one also show that holding does
        // not repeat the click.
        Apply();

        Assert.Equal(tossed, tosses);
        Assert.Equal(played, plays);
    }

    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.RightAlt)]
    public void Enter_with_alt_held_is_the_fullscreen_toggle_and_presses_nothing(Key alt)
    {
        State.SetKey(alt, true);
        // Alt goes down a frame before Enter, so it has to count as held, not just as newly
        // pressed.
        Apply();
        State.SetKey(Key.Enter, true);
        Apply();

        Assert.Equal(0, plays);
    }

    [Fact]
    public void Enter_continues_when_there_is_no_play_button()
    {
        int continued = 0;
        UIButton next = Button("Continue", canvas.transform, new Vector2(0.5f, 0.2f), new Vector2(300, 100));
        next.onClick.Subscribe(() => continued++);
        State.SetKey(Key.Enter, true);
        layout.Build(canvas, Screen);
        // The play slot is empty and the fourth one is filled, although the play button is still
        // on the canvas: Enter follows the targets given. No engine frame runs here, so the click
        // is raised within Apply itself.
        input.Apply(State, layouts, 1, new InputTargets(joystick, toss, null, next), Vector2.One);

        Assert.Equal(1, continued);
        Assert.Equal(0, plays);
    }

    [Fact]
    public void A_picture_drawn_over_a_button_takes_the_press_and_a_label_does_not()
    {
        var cover = GameObject.Create("Cover", canvas.transform);
        // The cover is centred at x 590 and 100 wide, so it hides the left half of the play
        // button, 540..640. It is created last and so lies on top: x 600 meets the cover, x 700
        // the button.
        cover.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(100, 100));
        UIImage picture = cover.AddComponent<UIImage>();
        picture.color = ColorRGBA.black;
        layout.Build(canvas, Screen);

        Assert.Null(InterfaceInput.ButtonAt(layouts, 1, new Vector2(600, 360)));
        Assert.Same(play, InterfaceInput.ButtonAt(layouts, 1, new Vector2(700, 360)));

        // A picture that is no raycast target lets the press through to the button below.
        picture.raycastTarget = false;
        layout.Build(canvas, Screen);

        Assert.Same(play, InterfaceInput.ButtonAt(layouts, 1, new Vector2(600, 360)));
    }

    [Fact]
    public void A_press_on_a_buttons_caption_presses_the_button()
    {
        var caption = GameObject.Create("Caption", play.transform);
        caption.AddComponent<RectTransform>().Stretch();
        caption.AddComponent<UILabel>().text = "PLAY";
        layout.Build(canvas, Screen);

        Assert.Same(play, InterfaceInput.ButtonAt(layouts, 1, new Vector2(640, 360)));
    }

    [Fact]
    public void The_pixel_ratio_maps_window_points_to_the_layouts_pixels()
    {
        // A window of 640x360 points drawn at 1280x720 pixels.
        State.pointerPosition = new Vector2(320, 180);
        // Point (320, 180) times the ratio of 2 is pixel (640, 360), the middle of the play
        // button. Unscaled, it would lie left of the button's edge at 540.
        State.SetPointerButton(true);
        layout.Build(canvas, Screen);
        input.Apply(State, layouts, 1, new InputTargets(joystick, toss, play, null), new Vector2(2, 2));

        Assert.True(play.isPressed);
    }
}
