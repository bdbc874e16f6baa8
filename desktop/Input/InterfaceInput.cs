using System.Numerics;
using Korvel.Desktop.Interface;
using Korvel.Engine.Input;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Desktop.Input;

/// <summary>What the player's input acts on in the scene; any may be missing.</summary>
internal readonly record struct InputTargets(OnScreenJoystick? Joystick, UIButton? Toss, UIButton? Play, UIButton? Continue, GameBindings? Game = null, GameObject? Menu = null)
{
    public static InputTargets From(GameBindings bindings) => new(bindings.Joystick, bindings.Toss, bindings.Play, bindings.Continue, bindings, bindings.OpenMenu);

    /// <summary>True while the pause menu or the settings screen is up: the match takes no input.</summary>
    public bool MenuOpen => Game is { IsMenuOpen: true };

    /// <summary>True while the settings screen waits for a key to bind: keys do nothing else.</summary>
    public bool CapturingKey => Game is { IsCapturingKey: true };
}

/// <summary>
/// Turns this frame's pointer, keys and gamepad into what the interface does: a press on a button holds it
/// and a release over it clicks it; a press anywhere else inside the joystick's area starts a drag there
/// (the stick appears under the pointer and follows it within its radius; release returns it to zero);
/// the bound keys, the arrows and the left stick set the joystick's value while no drag runs, and zero
/// once when they let go (a stop, not a release); the toss key or the gamepad's south button tosses,
/// Enter plays or continues; Escape, the pause key and the gamepad's Start (when it has nothing to
/// play or continue) pause, resume or leave the settings screen. While a menu is up the match takes
/// no input. Enter with Alt held is the program's fullscreen toggle and presses nothing.
/// </summary>
internal sealed class InterfaceInput
{
    private readonly MenuNavigation navigation = new();
    private UIButton? pressed;
    private UIButton? hovered;
    private OnScreenJoystick? dragging;
    private CanvasLayout? dragLayout;
    private bool steering;

    /// <summary>The joystick being dragged by the pointer, or null.</summary>
    public OnScreenJoystick? Dragging => dragging;

    /// <summary>
    /// Applies one frame of input. <paramref name="pixelRatio"/> turns the input's pointer (window
    /// coordinates) into the layouts' pixels; <paramref name="steer"/> false leaves the joystick's value
    /// to someone else (the autoplay brain) while buttons still work.
    /// </summary>
    public void Apply(InputState input, IReadOnlyList<CanvasLayout> layouts, int layoutCount, in InputTargets targets, Vector2 pixelRatio, bool steer = true)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(layouts);
        Vector2 pixel = input.pointerPosition * pixelRatio;
        UIButton? over = ButtonAt(layouts, layoutCount, pixel);
        SetHovered(over is { interactable: true } ? over : null);

        bool menu = targets.MenuOpen;
        bool steerNow = steer && !menu;
        ControlKeys keys = GameBindings.Keys;
        if (menu && dragging is not null)
        {
            // A menu opened under a drag: the stick goes away, and that is no release (no toss).
            OnScreenJoystick stick = dragging;
            dragging = null;
            dragLayout = null;
            if (stick.Exists())
            {
                stick.basePosition = null;
                stick.SetValue(Vector2.Zero, fromKeys: true);
            }
        }

        if (input.GetPointerDown())
        {
            if (over is { interactable: true } && over.isActiveAndEnabled)
            {
                pressed = over;
                pressed.isPressed = true;
            }
            else if (steerNow && targets.Joystick is { isActiveAndEnabled: true } stick && JoystickLayout(layouts, layoutCount, stick, pixel) is { } layout)
            {
                dragging = stick;
                dragLayout = layout;
                steering = false;
                stick.BeginDrag(layout.ScreenToCanvas(pixel));
            }
        }

        if (input.GetPointer())
        {
            if (dragging is not null && dragLayout is not null)
            {
                dragging.Drag(dragLayout.ScreenToCanvas(pixel));
            }

            if (pressed is not null)
            {
                pressed.isPressed = ReferenceEquals(over, pressed);
            }
        }
        else
        {
            if (pressed is not null)
            {
                bool click = input.GetPointerUp() && ReferenceEquals(over, pressed);
                pressed.isPressed = false;
                UIButton b = pressed;
                pressed = null;
                if (click)
                {
                    b.Click();
                }
            }

            if (dragging is not null)
            {
                OnScreenJoystick stick = dragging;
                dragging = null;
                dragLayout = null;
                if (stick.Exists())
                {
                    stick.EndDrag();
                }
            }
        }

        if (steerNow && dragging is null && targets.Joystick is { } joystick && joystick.Exists())
        {
            Vector2 value = StickInput.From(input, keys);
            if (value != Vector2.Zero || StickInput.AnyKeyHeld(input, keys))
            {
                joystick.SetValue(value, fromKeys: true);
                steering = true;
            }
            else if (steering)
            {
                joystick.SetValue(Vector2.Zero, fromKeys: true);
                steering = false;
            }
        }

        if (targets.CapturingKey || navigation.Apply(input, targets.Menu))
        {
            return;
        }

        if (!menu && (input.GetKeyDown(keys.Toss) || input.GetGamepadButtonDown(GamepadButton.South)))
        {
            targets.Toss?.Click();
        }

        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool enter = !alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter));
        bool start = input.GetGamepadButtonDown(GamepadButton.Start);
        if (!menu && (enter || start) && (targets.Play is not null || targets.Continue is not null))
        {
            (targets.Play ?? targets.Continue)!.Click();
        }
        else if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(keys.Pause) || start)
        {
            targets.Game?.Back();
        }
    }

    /// <summary>
    /// The button under a pixel: the topmost element there that takes pointer presses decides, and it is
    /// a button when it or an element above it in the hierarchy has one. A picture on top blocks the
    /// buttons below it.
    /// </summary>
    public static UIButton? ButtonAt(IReadOnlyList<CanvasLayout> layouts, int layoutCount, Vector2 pixel)
    {
        for (int l = layoutCount - 1; l >= 0; l--)
        {
            CanvasLayout layout = layouts[l];
            Vector2 point = layout.ScreenToCanvas(pixel);
            for (int i = layout.Count - 1; i >= 0; i--)
            {
                ref readonly LaidOutElement e = ref layout[i];
                if (!TakesPresses(e.Object) || !layout.Contains(i, point))
                {
                    continue;
                }

                for (int k = i; k >= 0; k = layout[k].Parent)
                {
                    if (layout[k].Object.GetComponent<UIButton>() is { enabled: true } button)
                    {
                        return button;
                    }
                }

                return null;
            }
        }

        return null;
    }

    // The layout in which the joystick's own area contains the pixel.
    private static CanvasLayout? JoystickLayout(IReadOnlyList<CanvasLayout> layouts, int layoutCount, OnScreenJoystick stick, Vector2 pixel)
    {
        for (int l = layoutCount - 1; l >= 0; l--)
        {
            CanvasLayout layout = layouts[l];
            int index = layout.IndexOf(stick.gameObject);
            if (index >= 0 && layout.Contains(index, layout.ScreenToCanvas(pixel)))
            {
                return layout;
            }
        }

        return null;
    }

    private static bool TakesPresses(GameObject go)
    {
        if (go.GetComponent<UIButton>() is { enabled: true })
        {
            return true;
        }

        return go.GetComponent<UIGraphic>() is { enabled: true, raycastTarget: true };
    }

    private void SetHovered(UIButton? button)
    {
        if (ReferenceEquals(button, hovered))
        {
            return;
        }

        // The menu's keyboard focus keeps its highlight when the mouse leaves it.
        if (hovered is not null && !ReferenceEquals(hovered, navigation.Focused))
        {
            hovered.isHovered = false;
        }

        hovered = button;
        if (hovered is not null)
        {
            hovered.isHovered = true;
        }
    }
}
