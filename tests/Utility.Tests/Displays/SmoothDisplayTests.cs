/*
 * Tests labels that count smoothly towards a variable's value instead of jumping to it. A display
 * subscribes to its variable while enabled, and each frame moves the shown number and writes it
 * between prefix and postfix. A change takes one second, or less when that would be slower than
 * 100 units per second. The tests set a value, advance the runtime by chosen amounts and compare
 * the text.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.Utility;

namespace Utility.Tests.Displays;

public sealed class SmoothDisplayTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    private static (VariableUI_SmoothInt_Label display, UIRichLabel label) IntDisplay(Variable<int>? variable, string prefix = "x", string postfix = "")
    {
        var go = new GameObject("display");
        // Kept inactive while it is set up, so prefix, postfix and variable are in place when the
        // display is first enabled. It then shows the variable's value at once rather than
        // counting up from 0.
        go.SetActive(false);
        UIRichLabel label = go.AddComponent<UIRichLabel>();
        VariableUI_SmoothInt_Label display = go.AddComponent<VariableUI_SmoothInt_Label>();
        display.prefix = prefix;
        display.postfix = postfix;
        if (variable is not null)
        {
            display.SetVariable(variable);
        }

        go.SetActive(true);
        return (display, label);
    }

    [Theory]
    [InlineData(250, 0.5f, "x125")]
    [InlineData(250, 1.0f, "x250")]
    [InlineData(30, 0.1f, "x10")]
    [InlineData(30, 0.3f, "x30")]
    [InlineData(-250, 0.5f, "x-125")]
    public void A_change_counts_within_a_second_at_least_at_the_minimum_speed_on_the_real_clock(int change, float seconds, string expected)
    {
        // A change of 250 runs at 250 per second, so half a second shows 125. A change of 30 would
        // run at only 30 per second, so the minimum of 100 applies: 10 after 0.1 seconds, and done
        // by 0.3.
        var v = new VariableInt(0);
        (_, UIRichLabel label) = IntDisplay(v);
        rt.Frame(0.1f);
        Assert.Equal("x0", label.text);

        // Stops the game clock to show that counting doesn't depend on it.
        Time.timeScale = 0;
        v.value = change;
        rt.AdvanceSeconds(seconds, 0.05f);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void The_shown_number_is_truncated_on_the_way_and_exact_at_rest()
    {
        var v = new VariableInt(0);
        (_, UIRichLabel label) = IntDisplay(v);
        v.value = 13;
        // 13 is counted at the minimum speed: 0.127 * 100 = 12.7, shown as 12.
        rt.Frame(0.127f);
        Assert.Equal("x12", label.text);
        rt.AdvanceFrames(10);
        Assert.Equal("x13", label.text);
    }

    [Fact]
    public void A_new_change_while_counting_restarts_the_timing_from_the_shown_value()
    {
        var v = new VariableInt(0);
        (_, UIRichLabel label) = IntDisplay(v);
        v.value = 1000;
        rt.Frame(0.5f);
        Assert.Equal("x500", label.text);
        // The way back starts at the shown 500, not at 1000, and gets a new full second: half of
        // it leaves 250.
        v.value = 0;
        rt.Frame(0.5f);
        Assert.Equal("x250", label.text);
    }

    [Fact]
    public void Enabling_after_a_change_made_while_disabled_shows_the_new_value_at_once()
    {
        var v = new VariableInt(0);
        (VariableUI_SmoothInt_Label display, UIRichLabel label) = IntDisplay(v);
        rt.Frame(0.1f);
        display.enabled = false;
        // Disabling drops the subscription, so the change to 500 goes unheard and has to be read
        // on enabling.
        Assert.Equal(0, v.OnValueChanged_Ev3.SubscriberCount);
        v.value = 500;
        display.enabled = true;
        // No frame has run since enabling, so the text was written by enabling itself.
        Assert.Equal("x500", label.text);
        Assert.Equal(1, v.OnValueChanged_Ev3.SubscriberCount);
    }

    [Fact]
    public void Binding_an_enabled_display_counts_from_what_it_showed()
    {
        var v = new VariableInt(40);
        (VariableUI_SmoothInt_Label display, UIRichLabel label) = IntDisplay(null);
        // The display already shows 0, so binding it while enabled counts at 100 per second: 20
        // after 0.2 seconds.
        display.SetVariable(v);
        rt.Frame(0.2f);
        Assert.Equal("x20", label.text);
    }

    [Fact]
    public void Writing_the_same_value_shows_no_movement()
    {
        var v = new VariableInt(40);
        (_, UIRichLabel label) = IntDisplay(v);
        rt.Frame(0.1f);
        // Taken after the first frame has settled the text. An equal version later shows that the
        // label wasn't changed in between, which comparing the text alone could miss.
        int version = label.textVersion;
        v.value = 40;
        rt.AdvanceFrames(5);
        Assert.Equal("x40", label.text);
        Assert.Equal(version, label.textVersion);
    }

    [Fact]
    public void Without_a_variable_the_display_shows_zero_with_its_prefix_and_postfix()
    {
        (_, UIRichLabel label) = IntDisplay(null, "Gold: ", " g");
        Assert.Equal("Gold: 0 g", label.text);
    }

    [Fact]
    public void Binding_twice_subscribes_once_and_rebinding_leaves_the_old_variable()
    {
        var a = new VariableInt(1);
        var b = new VariableInt(2);
        (VariableUI_SmoothInt_Label display, UIRichLabel label) = IntDisplay(a);
        Assert.Equal(1, a.OnValueChanged_Ev3.SubscriberCount);
        // Binding the same variable again must not add a second subscription, or each change would
        // be handled twice.
        display.SetVariable(a);
        Assert.Equal(1, a.OnValueChanged_Ev3.SubscriberCount);
        display.SetVariable(b);
        Assert.Equal(0, a.OnValueChanged_Ev3.SubscriberCount);
        Assert.Equal(1, b.OnValueChanged_Ev3.SubscriberCount);
        rt.AdvanceSeconds(1);
        Assert.Equal("x2", label.text);
    }

    [Fact]
    public void A_text_written_by_someone_else_is_overwritten_on_the_next_frame()
    {
        var v = new VariableInt(7);
        (_, UIRichLabel label) = IntDisplay(v);
        rt.Frame(0.1f);
        // The variable is at rest here, so the display must check the label's text each frame, not
        // only while counting.
        label.text = "other";
        rt.Frame(0.1f);
        Assert.Equal("x7", label.text);
    }

    [Fact]
    public void The_float_label_writes_the_float_in_its_default_form_and_follows_a_persisted_currency()
    {
        var go = new GameObject("display");
        UIRichLabel label = go.AddComponent<UIRichLabel>();
        VariableUI_SmoothFloat_Label display = go.AddComponent<VariableUI_SmoothFloat_Label>();
        display.postfix = " m";
        var v = new VariableFloat(0);
        display.SetVariable(v);
        v.value = 300;
        // 300 per second for 0.25 seconds gives 75, written without decimals; 0.005 seconds more
        // adds 1.5.
        rt.Frame(0.25f);
        Assert.Equal("75 m", label.text);
        rt.Frame(0.005f);
        Assert.Equal("76.5 m", label.text);

        var currency = new Currency("display-test-coins", 10);
        // A Currency can be passed as a Variable<int>, so the same display follows a stored
        // amount.
        var (intDisplay, intLabel) = IntDisplay(currency, "", "");
        currency.value = 20;
        rt.AdvanceSeconds(1);
        Assert.Equal("20", intLabel.text);
        Assert.True(intDisplay.isActiveAndEnabled);
    }
}
