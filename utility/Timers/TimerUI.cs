using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// Shows a <see cref="Timer"/>'s remaining time once it is at or below <see cref="valueToShowTimer"/>, and
/// hides <see cref="timerUI"/> above it. While <see cref="isEnableTimerUI"/> is false the display is left
/// as it is. Where the text goes is up to the variants.
/// </summary>
public class TimerUI : Behaviour
{
    /// <summary>The timer shown; with none the display hides.</summary>
    public Timer? timer;

    /// <summary>True unless cleared; false freezes the display in its last state.</summary>
    public bool isEnableTimerUI = true;

    /// <summary>The part of the interface shown and hidden; nothing is done without it.</summary>
    [SerializeField]
    protected GameObject? timerUI;

    /// <summary>Seconds at or below which the display shows; 999 unless set.</summary>
    [SerializeField]
    protected float valueToShowTimer = 999;

    /// <summary>The text form; JustInt unless set.</summary>
    [SerializeField]
    protected Timer.ViewType viewType;

    /// <summary>Sets what the scene's author sets on a display: the shown part, the threshold in seconds and the text form.</summary>
    public void Configure(GameObject? timerUI, float valueToShowTimer = 999, Timer.ViewType viewType = Timer.ViewType.JustInt)
    {
        this.timerUI = timerUI;
        this.valueToShowTimer = valueToShowTimer;
        this.viewType = viewType;
    }

    /// <inheritdoc />
    protected override void Update() => UpdateFunc();

    /// <summary>Every frame: shows and writes, or hides, by the timer's current time; running or not does not matter.</summary>
    protected virtual void UpdateFunc()
    {
        if (!isEnableTimerUI || !timerUI.Exists())
        {
            return;
        }

        if (!timer.Exists())
        {
            SetActiveTimerUI(false);
        }
        else if (timer.currentTime <= valueToShowTimer)
        {
            SetActiveTimerUI(true);
            SetText(timer.GetTimeString(viewType));
        }
        else
        {
            SetActiveTimerUI(false);
        }
    }

    /// <summary>Sets the shown part's own active flag when it differs.</summary>
    protected virtual void SetActiveTimerUI(bool isActive)
    {
        if (timerUI.Exists() && timerUI.activeSelf != isActive)
        {
            timerUI.SetActive(isActive);
        }
    }

    /// <summary>Writes the reading; nothing here, the variants write into their label when the text differs.</summary>
    protected virtual void SetText(string text)
    {
    }
}
