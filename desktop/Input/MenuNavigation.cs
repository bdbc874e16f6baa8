using System.Numerics;
using Korvel.Engine.Input;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Desktop.Input;

/// <summary>
/// Moves a focus through the buttons of the open menu (pause, settings, game over) with the arrows,
/// Tab or the gamepad's stick, and presses the focused one with Enter or the south button, so a menu
/// works without a mouse. Nothing is focused until a move key is used, so mouse players see no change.
/// The focused button shows as hovered. The button list is gathered again only when the menu changes.
/// </summary>
internal sealed class MenuNavigation
{
    private const float StickEdge = 0.5f;

    private readonly List<UIButton> buttons = new();
    private readonly List<UIButton> found = new();
    private GameObject? menu;
    private int focus = -1;
    private bool stickHeld;

    /// <summary>The focused button, or null.</summary>
    public UIButton? Focused => focus >= 0 && focus < buttons.Count ? buttons[focus] : null;

    /// <summary>One frame of menu keys; true when it pressed a button (the caller then leaves Enter alone).</summary>
    public bool Apply(InputState input, GameObject? openMenu)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!ReferenceEquals(openMenu, menu))
        {
            SetFocus(-1);
            menu = openMenu;
            buttons.Clear();
            if (openMenu is not null && openMenu.Exists())
            {
                openMenu.GetComponentsInChildren(false, found);
                buttons.AddRange(found);
            }
        }

        if (menu is null || buttons.Count == 0)
        {
            return false;
        }

        int step = Step(input);
        if (step != 0)
        {
            SetFocus(Next(step));
        }

        if (Focused is { } button && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.South)))
        {
            button.Click();
            return true;
        }

        return false;
    }

    private int Step(InputState input)
    {
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int step = 0;
        if (input.GetKeyDown(Key.Down) || (input.GetKeyDown(Key.Tab) && !shift))
        {
            step = 1;
        }
        else if (input.GetKeyDown(Key.Up) || (input.GetKeyDown(Key.Tab) && shift))
        {
            step = -1;
        }

        float y = input.gamepadConnected ? input.gamepadLeftStick.Y : 0f;
        bool held = MathF.Abs(y) > StickEdge;
        if (held && !stickHeld && step == 0)
        {
            step = y < 0f ? 1 : -1;
        }

        stickHeld = held;
        return step;
    }

    // The next usable button that way, wrapping round; the first (or last) one when nothing had focus.
    private int Next(int step)
    {
        int at = focus < 0 ? (step > 0 ? -1 : buttons.Count) : focus;
        for (int tries = 0; tries < buttons.Count; tries++)
        {
            at = (at + step + buttons.Count) % buttons.Count;
            if (buttons[at] is { interactable: true, isActiveAndEnabled: true } b && b.Exists())
            {
                return at;
            }
        }

        return -1;
    }

    private void SetFocus(int index)
    {
        if (Focused is { } old && old.Exists())
        {
            old.isHovered = false;
        }

        focus = index;
        if (Focused is { } now)
        {
            now.isHovered = true;
        }
    }
}
