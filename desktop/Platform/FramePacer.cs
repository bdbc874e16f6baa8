using System.Diagnostics;

namespace Korvel.Desktop.Platform;

/// <summary>
/// When each frame is due under a frame cap, in <see cref="Stopwatch"/> ticks. Each frame is due one period
/// after the one before was due, not after it was shown: a wait that oversleeps is made up by the next,
/// shorter one, and the frames after a hitch are shown as soon as they are ready until the beat is met
/// again, so a capped run that fits holds the cap on average. A stall of more than a few periods starts
/// the timetable afresh rather than rushing out a burst of frames after it.
/// </summary>
internal sealed class FrameTimetable
{
    // How far behind the beat a frame may come and still be made up by the frames after it.
    private const int CatchUpPeriods = 4;

    private long due = long.MinValue;

    /// <summary>Ticks between frames; 0 is no cap.</summary>
    public long Period { get; private set; }

    /// <summary>Frames a second, 0 or less for none; a change starts the timetable afresh.</summary>
    public void SetCap(int framesPerSecond, long ticksPerSecond)
    {
        long period = framesPerSecond > 0 ? ticksPerSecond / framesPerSecond : 0;
        if (period != Period)
        {
            Period = period;
            due = long.MinValue;
        }
    }

    /// <summary>When the frame ready at <paramref name="now"/> is to be shown (<paramref name="now"/> itself when it is late), and books the next.</summary>
    public long Next(long now)
    {
        if (Period == 0)
        {
            return now;
        }

        if (due == long.MinValue || now - due > CatchUpPeriods * Period)
        {
            due = now;
        }

        long show = Math.Max(due, now);
        due += Period;
        return show;
    }
}

/// <summary>
/// The window's frame cap. Raylib's own cap waits out each frame's remainder counted from the end of the
/// frame before, so every oversleep is lost and a cap of 60 gives 58 to 59.8; the loop instead waits for the
/// time <see cref="FrameTimetable"/> gives, sleeping while more than a couple of milliseconds remain and
/// yielding for the rest, since a sleep may overrun by a millisecond or more.
/// </summary>
internal static class FramePacer
{
    private static readonly long SpinTicks = Stopwatch.Frequency / 500;
    private static readonly FrameTimetable Timetable = new();

    /// <summary>Frames a second, 0 or less for no cap.</summary>
    public static void SetCap(int framesPerSecond)
    {
        Raylib_cs.Raylib.SetTargetFPS(0);
        Timetable.SetCap(framesPerSecond, Stopwatch.Frequency);
    }

    /// <summary>Waits until the frame drawn may be shown; call right before showing it.</summary>
    public static void WaitToShow()
    {
        long show = Timetable.Next(Stopwatch.GetTimestamp());
        while (show - Stopwatch.GetTimestamp() > SpinTicks)
        {
            Thread.Sleep(1);
        }

        while (Stopwatch.GetTimestamp() < show)
        {
            Thread.Yield();
        }
    }
}
