using Korvel.Desktop.Platform;

namespace Desktop.Tests.Platform;

/// <summary>When capped frames are shown: on a fixed beat that a late frame does not shift.</summary>
public sealed class FrameTimetableTests
{
    // A cap of 10 frames a second on a clock of 1,000 ticks a second: a period of 100 ticks.
    private const int Cap = 10;
    private const long TicksPerSecond = 1000;

    [Theory]
    // Ready early, however early: shown on the beat.
    [InlineData(new long[] { 0, 5, 150, 290 }, new long[] { 0, 100, 200, 300 })]
    // Late: shown at once, and the next frame keeps the old beat, so none is lost.
    [InlineData(new long[] { 0, 130, 170 }, new long[] { 0, 130, 200 })]
    // After a hitch the frames are shown as soon as they are ready until they are back on the beat.
    [InlineData(new long[] { 0, 250, 260, 270, 280 }, new long[] { 0, 250, 260, 300, 400 })]
    // A stall of more than four periods: the beat starts again from there rather than rushing frames out.
    [InlineData(new long[] { 0, 100, 700, 710 }, new long[] { 0, 100, 700, 800 })]
    public void Frames_are_shown_on_the_beat(long[] ready, long[] shown)
    {
        var timetable = new FrameTimetable();
        timetable.SetCap(Cap, TicksPerSecond);
        for (int i = 0; i < ready.Length; i++)
        {
            Assert.Equal(shown[i], timetable.Next(ready[i]));
        }
    }

    [Fact]
    public void No_cap_shows_each_frame_when_ready_and_a_new_cap_starts_a_new_beat()
    {
        var timetable = new FrameTimetable();
        timetable.SetCap(0, TicksPerSecond);
        Assert.Equal(7, timetable.Next(7));
        Assert.Equal(8, timetable.Next(8));

        timetable.SetCap(Cap, TicksPerSecond);
        Assert.Equal(20, timetable.Next(20));
        Assert.Equal(120, timetable.Next(30));
        timetable.SetCap(Cap * 2, TicksPerSecond);
        Assert.Equal(40, timetable.Next(40));
        Assert.Equal(90, timetable.Next(41));
    }
}
