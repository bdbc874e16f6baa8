using System.Globalization;
using Korvel.Engine.Events;
using Korvel.Engine.Objects;
using EngineTime = Korvel.Engine.Time;

namespace Korvel.Utility;

/// <summary>
/// Counts <see cref="currentTime"/> down from <see cref="maxTimeValue"/> to zero in its per-frame hook, on the
/// game or the real clock, raises <see cref="OnEndTime"/> at zero and then stops, or starts over when
/// <see cref="isReactivateTimer"/> is set. It counts only while its object is active and it is enabled.
/// </summary>
public class Timer : Behaviour
{
    /// <summary>Which clock drives the countdown; Scaled unless set.</summary>
    public TimeType timeType;

    /// <summary>Starts counting from the maximum before the first frame.</summary>
    public bool isActivateOnStart;

    /// <summary>After reaching zero, starts over from the maximum instead of stopping.</summary>
    public bool isReactivateTimer;

    /// <summary>Seconds counted down from, and the upper bound of the current time.</summary>
    public float maxTimeValue;

    /// <summary>Counting or not; false at creation.</summary>
    protected bool __isTimerActive;

    /// <summary>Remaining seconds; 0 at creation.</summary>
    protected float __currentTime;

    /// <summary>Raised in the frame the current time reaches zero, before the timer stops or restarts.</summary>
    public readonly Event OnEndTime = new();

    // One cached reading, so a display that asks every frame gets a new string only when the text changes.
    private string? __timeText;
    private ViewType __timeTextView;
    private int __timeTextKey;

    /// <summary>The clock a timer counts on.</summary>
    public enum TimeType
    {
        /// <summary>The game clock, which the time scale slows or stops.</summary>
        Scaled = 0,

        /// <summary>The real clock.</summary>
        UnScaled = 1,
    }

    /// <summary>The text form of a timer's reading.</summary>
    public enum ViewType
    {
        /// <summary>Whole seconds, truncated (4.9 shows 4).</summary>
        JustInt = 0,

        /// <summary>Seconds as a decimal number, at most seven significant digits.</summary>
        JustFloat = 1,

        /// <summary>A clock reading, mm:ss or hh:mm:ss.</summary>
        Time = 2,
    }

    /// <summary>True while the timer counts.</summary>
    public virtual bool isTimerActive => __isTimerActive;

    /// <summary>Remaining seconds, from 0 to <see cref="maxTimeValue"/>.</summary>
    public virtual float currentTime => __currentTime;

    /// <summary>Starts or stops counting; with <paramref name="isReset"/> the time is refilled to the maximum first.</summary>
    public virtual void TimerSetActive(bool isActive, bool isReset)
    {
        __isTimerActive = isActive;
        if (isReset)
        {
            __currentTime = maxTimeValue;
            ClockTexts.Reserve((int)MathF.Ceiling(maxTimeValue));
        }
    }

    /// <summary>
    /// The remaining time as text in the given form; empty for an unknown form. The string is reused while
    /// the reading stays the same, so asking every frame allocates only when the text changes.
    /// </summary>
    public virtual string GetTimeString(ViewType viewType)
    {
        float time = currentTime;
        int key = viewType == ViewType.JustFloat ? BitConverter.SingleToInt32Bits(time) : (int)time;
        if (__timeText is not null && __timeTextView == viewType && __timeTextKey == key)
        {
            return __timeText;
        }

        string text = viewType switch
        {
            ViewType.JustInt => ((int)time).ToString(CultureInfo.InvariantCulture),
            ViewType.JustFloat => time.ToString("G7", CultureInfo.InvariantCulture),
            ViewType.Time => ClockTexts.Of((int)time),
            _ => "",
        };
        __timeText = text;
        __timeTextView = viewType;
        __timeTextKey = key;
        return text;
    }

    /// <summary>
    /// A clock reading of whole seconds: "mm:ss" below an hour (75 gives 01:15), "hh:mm:ss" from an hour on
    /// (3725 gives 01:02:05); fields are zero-filled to two digits, hours grow as needed.
    /// </summary>
    public static string GetReadableTime(int seconds)
    {
        if (seconds < 3600)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60);
    }

    /// <inheritdoc />
    protected override void Start() => StartFunc();

    /// <inheritdoc />
    protected override void Update() => UpdateFunc();

    /// <summary>Before the first frame: starts from the maximum when <see cref="isActivateOnStart"/>.</summary>
    protected virtual void StartFunc()
    {
        if (isActivateOnStart)
        {
            TimerSetActive(true, true);
        }
    }

    /// <summary>
    /// Every frame while active: subtracts the frame time, clamps to 0..max and, at zero, raises
    /// <see cref="OnEndTime"/> and then stops or restarts (overruling whatever the handlers did to the timer).
    /// </summary>
    protected virtual void UpdateFunc()
    {
        if (!isTimerActive)
        {
            return;
        }

        float time = __currentTime - GetDeltaTime();
        // Not Math.Clamp: a negative maximum must clamp like any other, not throw.
        if (time < 0)
        {
            time = 0;
        }
        else if (time > maxTimeValue)
        {
            time = maxTimeValue;
        }

        __currentTime = time;
        if (__currentTime <= 0)
        {
            OnEndTime.Raise();
            TimerSetActive(isReactivateTimer, isReactivateTimer);
        }
    }

    /// <summary>This frame's seconds on the timer's clock; 0 for an unknown clock.</summary>
    protected virtual float GetDeltaTime() => timeType switch
    {
        TimeType.Scaled => EngineTime.deltaTime,
        TimeType.UnScaled => EngineTime.unscaledDeltaTime,
        _ => 0f,
    };
}
