/*
 * Checks the display that mirrors a timer into a label and shows or hides a part of the scene by a
 * threshold. A builder wires a 10 s timer, a display of the plain or rich kind, the shown part and
 * a label beneath it, and the tests then advance frames and read the part's active state and the
 * label's text. Expected values count on the display seeing the time already lowered in the same
 * frame.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Utility.Tests.Timers;

public sealed class TimerUITests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    // Long frames keep the arithmetic readable; the engine would otherwise cap a scaled frame at 1/3 s.
    public TimerUITests() => rt.Clock.maximumDeltaTime = 10;

    public void Dispose() => rt.Dispose();

    private sealed class Fixture
    {
        public required Timer timer;
        public required TimerUI display;
        public required GameObject shown;
        public required UILabel label;
    }

    /// <summary>A 10 s timer started on the first frame, a display showing it from 5 s down, and a label under the shown part.</summary>
    private static Fixture Build(bool rich, float threshold = 5)
    {
        var timer = new GameObject("timer").AddComponent<Timer>();
        timer.maxTimeValue = 10;
        timer.isActivateOnStart = true;
        var shown = new GameObject("shown");
        // The label sits under the shown part, while the display has an object of its own, so
        // hiding the part does not stop the display from updating.
        var labelObject = GameObject.Create("label", shown.transform);
        TimerUI display;
        UILabel label;
        if (rich)
        {
            var d = new GameObject("display").AddComponent<TimerUI_RichLabel>();
            label = d.timerLabel = labelObject.AddComponent<UIRichLabel>();
            display = d;
        }
        else
        {
            var d = new GameObject("display").AddComponent<TimerUI_PlainLabel>();
            label = d.timerLabel = labelObject.AddComponent<UILabel>();
            display = d;
        }

        display.timer = timer;
        display.Configure(shown, threshold);
        return new Fixture { timer = timer, display = display, shown = shown, label = label };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shows_the_reading_only_at_or_below_the_threshold(bool rich)
    {
        Fixture f = Build(rich);
        // 9 s remain, above the threshold of 5. The label is still empty, so a hidden display does
        // not write its text.
        rt.AdvanceFrames(1, 1f);
        Assert.False(f.shown.activeSelf);
        Assert.Equal("", f.label.text);

        // Exactly 5 s remain after five frames, which pins the comparison as inclusive.
        rt.AdvanceFrames(4, 1f);
        Assert.True(f.shown.activeSelf);
        Assert.Equal("5", f.label.text);

        f.timer.TimerSetActive(true, true);
        rt.AdvanceFrames(1, 1f);
        Assert.False(f.shown.activeSelf);
    }

    [Fact]
    public void The_label_is_written_only_when_the_reading_changes()
    {
        // A threshold far above the 10 s maximum keeps the part shown, so only the text is under
        // test.
        Fixture f = Build(rich: false, threshold: 999);
        rt.AdvanceFrames(1, 0.25f);
        int version = f.label.textVersion;
        // The time falls from 9.75 to 9.0, which still reads 9, so the version must not move. The
        // next frame reaches 8.75 and causes exactly one write.
        rt.AdvanceFrames(3, 0.25f);
        Assert.Equal("9", f.label.text);
        Assert.Equal(version, f.label.textVersion);

        rt.AdvanceFrames(1, 0.25f);
        Assert.Equal("8", f.label.text);
        Assert.Equal(version + 1, f.label.textVersion);
    }

    [Fact]
    public void Clearing_isEnableTimerUI_freezes_a_shown_display()
    {
        Fixture f = Build(rich: true);
        rt.AdvanceFrames(6, 1f);
        Assert.Equal("4", f.label.text);

        f.display.isEnableTimerUI = false;
        rt.AdvanceFrames(2, 1f);
        Assert.True(f.shown.activeSelf);
        Assert.Equal("4", f.label.text);

        // The refilled timer stands at 9 after the frame, above the threshold, so a live display
        // would hide the part here.
        f.timer.TimerSetActive(true, true);
        rt.AdvanceFrames(1, 1f);
        Assert.True(f.shown.activeSelf);
    }

    [Fact]
    public void A_display_without_a_timer_hides_its_part()
    {
        Fixture f = Build(rich: false, threshold: 999);
        rt.AdvanceFrames(1, 1f);
        Assert.True(f.shown.activeSelf);

        EngineObject.Destroy(f.timer.gameObject);
        rt.AdvanceFrames(2, 1f);
        Assert.False(f.shown.activeSelf);
        // The text is 8 and not 9 because destruction waits for the end of the frame: the timer
        // counts and is shown once more, and the display finds it gone in the second frame.
        Assert.Equal("8", f.label.text);
    }

    [Fact]
    public void A_stopped_timer_shows_its_current_time()
    {
        Fixture f = Build(rich: false, threshold: 999);
        // Cleared before the first frame, so the timer never fills its time and the display reads
        // 0.
        f.timer.isActivateOnStart = false;
        rt.AdvanceFrames(1, 1f);
        Assert.True(f.shown.activeSelf);
        Assert.Equal("0", f.label.text);
    }
}
