/*
 * Checks the countdown timer frame by frame: how it ends, repeats, picks its clock, and turns the
 * remaining time into text. Tests build a timer with a helper, advance frames of chosen length and
 * compare exact floats, which works because the steps are multiples of a quarter second. Settings
 * must be made before the first frame, since that is when a timer set to start by itself fills its
 * time. The class joins the allocation collection because one test measures the bytes allocated on
 * its thread.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Utility.Tests.Timers;

[Collection(AllocationCollection.Name)]
public sealed class TimerTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    // Long frames keep the arithmetic readable; the engine would otherwise cap a scaled frame at 1/3 s.
    public TimerTests() => rt.Clock.maximumDeltaTime = 10;

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Returns the end count as a function, because a plain int would be copied into the tuple at
    /// zero and miss later events.
    /// </summary>
    private static (Timer timer, Func<int> ends) MakeTimer(float max, bool repeat = false, bool onStart = true, Timer.TimeType clock = Timer.TimeType.Scaled)
    {
        var timer = new GameObject("timer").AddComponent<Timer>();
        timer.maxTimeValue = max;
        timer.isReactivateTimer = repeat;
        timer.isActivateOnStart = onStart;
        timer.timeType = clock;
        int ends = 0;
        timer.OnEndTime.Subscribe(() => ends++);
        return (timer, () => ends);
    }

    [Fact]
    public void A_one_shot_timer_ends_once_in_the_frame_it_reaches_zero_and_stays_stopped()
    {
        var (timer, ends) = MakeTimer(60);

        // Quarter-second frames are exact in binary, so zero falls on frame 240 and no earlier.
        rt.AdvanceFrames(239, 0.25f);
        Assert.Equal(0, ends());
        Assert.Equal(0.25f, timer.currentTime);

        rt.AdvanceFrames(1, 0.25f);
        Assert.Equal(1, ends());

        rt.AdvanceFrames(100, 0.25f);
        Assert.Equal(1, ends());
        Assert.False(timer.isTimerActive);
        Assert.Equal(0f, timer.currentTime);
    }

    [Fact]
    public void A_repeating_timer_restarts_from_the_full_maximum_dropping_the_overshoot()
    {
        var (timer, ends) = MakeTimer(2, repeat: true);

        // 0.75 s frames: 1.25, 0.5, then -0.25 clamps to zero and the period restarts at 2.
        rt.AdvanceFrames(3, 0.75f);
        Assert.Equal(1, ends());
        Assert.Equal(2f, timer.currentTime);
        Assert.True(timer.isTimerActive);

        // Each period takes three frames, 2 to 1.25 to 0.5 to the end, so six more frames add two
        // ends. Carrying the 0.25 s overshoot over would leave less than 2 here.
        rt.AdvanceFrames(6, 0.75f);
        Assert.Equal(3, ends());
        Assert.Equal(2f, timer.currentTime);
    }

    [Theory]
    [InlineData(Timer.TimeType.Scaled, 10f)]
    [InlineData(Timer.TimeType.UnScaled, 9f)]
    [InlineData((Timer.TimeType)5, 10f)]
    public void The_clock_decides_whether_a_paused_game_stops_the_count(Timer.TimeType clock, float left)
    {
        var (timer, _) = MakeTimer(10, clock: clock);
        Time.timeScale = 0;
        rt.AdvanceFrames(4, 0.25f);
        Assert.Equal(left, timer.currentTime);
    }

    [Fact]
    public void The_end_of_the_count_overrules_handlers_that_start_or_stop_the_timer()
    {
        var (oneShot, _) = MakeTimer(1);
        oneShot.OnEndTime.Subscribe(() => oneShot.TimerSetActive(true, true));
        var (repeating, _) = MakeTimer(1, repeat: true);
        repeating.OnEndTime.Subscribe(() => repeating.TimerSetActive(false, false));

        // Both timers go from 1 to 0.5 to 0, so the handlers run in the second frame, before the
        // timer settles its own state.
        rt.AdvanceFrames(2, 0.5f);

        // The final stop does not reset, so the handler's refill stays; the timer just no longer counts.
        Assert.False(oneShot.isTimerActive);
        Assert.Equal(1f, oneShot.currentTime);
        Assert.True(repeating.isTimerActive);
        Assert.Equal(1f, repeating.currentTime);
    }

    [Fact]
    public void Resetting_without_activating_fills_the_time_and_activating_without_reset_resumes()
    {
        var (timer, ends) = MakeTimer(3, onStart: false);
        rt.AdvanceFrames(1, 1f);
        Assert.Equal(0f, timer.currentTime);

        // Active at zero without a reset: the first active frame ends it.
        timer.TimerSetActive(true, false);
        rt.AdvanceFrames(1, 1f);
        Assert.Equal(1, ends());

        // Fills the time to 3 but leaves the timer stopped, so the two frames that follow take
        // nothing off.
        timer.TimerSetActive(false, true);
        rt.AdvanceFrames(2, 1f);
        Assert.Equal(3f, timer.currentTime);

        timer.TimerSetActive(true, false);
        rt.AdvanceFrames(1, 1f);
        Assert.Equal(2f, timer.currentTime);
    }

    [Fact]
    public void An_inactive_object_does_not_count()
    {
        var (timer, _) = MakeTimer(5);
        rt.AdvanceFrames(1, 1f);
        timer.gameObject.SetActive(false);
        rt.AdvanceFrames(3, 1f);
        Assert.Equal(4f, timer.currentTime);
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(75, "01:15")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(360_000, "100:00:00")]
    public void GetReadableTime_reads_like_a_clock(int seconds, string text) =>
        Assert.Equal(text, Timer.GetReadableTime(seconds));

    [Fact]
    public void A_started_timer_reads_as_a_clock_every_second_without_allocating()
    {
        var (timer, _) = MakeTimer(90);
        rt.AdvanceFrames(1, 0.25f);
        // 90 less the first 0.25 s frame is 89.75, and the fraction is dropped, giving 89 s. This
        // read also comes before the measurement, so one-time costs of the first call stay out of
        // it.
        Assert.Equal("01:29", timer.GetTimeString(Timer.ViewType.Time));

        long before = GC.GetAllocatedBytesForCurrentThread();
        string last = "";
        for (int i = 0; i < 80; i++)
        {
            // Read before the frame advances, so the last of the 80 reads follows 79 frames: 89.75
            // - 79 = 10.75, shown as 00:10. Frames run inside the measured span too, so an
            // allocation by either one on this thread fails the test.
            last = timer.GetTimeString(Timer.ViewType.Time);
            rt.AdvanceFrames(1, 1f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("00:10", last);
    }

    [Theory]
    [InlineData(4.9f, Timer.ViewType.JustInt, "4")]
    [InlineData(0.75f, Timer.ViewType.JustInt, "0")]
    [InlineData(4.9f, Timer.ViewType.JustFloat, "4.9")]
    [InlineData(1f / 3f, Timer.ViewType.JustFloat, "0.3333333")]
    [InlineData(75.9f, Timer.ViewType.Time, "01:15")]
    [InlineData(4.9f, (Timer.ViewType)9, "")]
    public void GetTimeString_shows_the_remaining_time_in_each_form(float time, Timer.ViewType view, string text)
    {
        var (timer, _) = MakeTimer(time, onStart: false);
        // A reset without activation copies the maximum into the current time at once, so the
        // exact value can be read with no frame run.
        timer.TimerSetActive(false, true);
        Assert.Equal(text, timer.GetTimeString(view));
    }

    [Fact]
    public void GetTimeString_hands_back_the_same_string_while_the_reading_is_unchanged()
    {
        var (timer, _) = MakeTimer(10);
        rt.AdvanceFrames(1, 0.25f);
        string first = timer.GetTimeString(Timer.ViewType.JustInt);
        rt.AdvanceFrames(1, 0.25f);
        // 9.75 and 9.5 both read as 9, and Assert.Same compares references, so an equal but newly
        // built string would fail.
        Assert.Same(first, timer.GetTimeString(Timer.ViewType.JustInt));
        Assert.Equal("9", first);

        rt.AdvanceFrames(3, 0.25f);
        Assert.Equal("8", timer.GetTimeString(Timer.ViewType.JustInt));
        // The time is still 8.75, so a text kept for the whole-number form must not be returned
        // for the clock form.
        Assert.Equal("00:08", timer.GetTimeString(Timer.ViewType.Time));
    }
}
