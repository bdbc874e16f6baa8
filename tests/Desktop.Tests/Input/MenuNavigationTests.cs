/*
 * Checks keyboard focus in a menu of three buttons: moving it, skipping disabled buttons, wrapping
 * at the ends and pressing with Enter. Press plays a whole keystroke through the navigation
 * object, which keeps the focus between calls and is asked for it afterwards.
 */
using Korvel.Desktop.Input;
using Korvel.Engine;
using Korvel.Engine.Input;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Desktop.Tests.Input;

public sealed class MenuNavigationTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly GameObject menu = new("Menu");
    private readonly UIButton[] buttons = new UIButton[3];
    private readonly int[] clicks = new int[3];
    private readonly MenuNavigation navigation = new();

    public MenuNavigationTests()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            // The lambda needs its own copy: the loop variable is shared and would be 3 by the
            // time a click arrives, past the end of the array.
            int index = i;
            buttons[i] = GameObject.Create("Button" + i, menu.transform).AddComponent<UIButton>();
            buttons[i].onClick.Subscribe(() => clicks[index]++);
        }
    }

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// The key is released and applied again so that the next call with the same key counts as a
    /// new press. The result comes from the key-down step.
    /// </summary>
    private bool Press(Key key)
    {
        rt.Input.SetKey(key, true);
        bool pressed = navigation.Apply(rt.Input, menu);
        rt.Frame(1f / 60f);
        rt.Input.SetKey(key, false);
        navigation.Apply(rt.Input, menu);
        rt.Frame(1f / 60f);
        return pressed;
    }

    [Fact]
    public void Arrows_walk_the_usable_buttons_round_and_enter_presses_the_focused_one()
    {
        buttons[1].interactable = false;
        Assert.False(Press(Key.Enter));
        Assert.Null(navigation.Focused);

        Press(Key.Down);
        Assert.Same(buttons[0], navigation.Focused);
        Assert.True(buttons[0].isHovered);
        // Button 1 is disabled, so the focus goes from 0 to 2, and the next step down wraps to 0.
        Press(Key.Down);
        Assert.Same(buttons[2], navigation.Focused);
        Assert.False(buttons[0].isHovered);
        Press(Key.Down);
        Assert.Same(buttons[0], navigation.Focused);
        Press(Key.Up);
        Assert.Same(buttons[2], navigation.Focused);

        Assert.True(Press(Key.Enter));
        Assert.Equal([0, 0, 1], clicks);
    }

    [Fact]
    public void Another_menu_starts_without_focus()
    {
        Press(Key.Down);
        var other = new GameObject("Other");
        GameObject.Create("Button", other.transform).AddComponent<UIButton>();

        // No key is pressed; being given another menu is enough to drop the focus and the old
        // button's hover.
        navigation.Apply(rt.Input, other);

        Assert.Null(navigation.Focused);
        Assert.False(buttons[0].isHovered);
    }
}
