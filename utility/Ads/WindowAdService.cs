namespace Korvel.Utility;

/// <summary>
/// The ad service of the desktop window: a rewarded video is a <see cref="RewardedVideoOverlay"/> made of engine
/// UI objects, so it also works headless (where nothing draws it). One video at a time.
/// </summary>
public sealed class WindowAdService : IAdService
{
    /// <summary>Real seconds of the countdown before the close button appears; 3 unless set.</summary>
    public float countdownSeconds = 3f;

    /// <summary>The overlay on screen, or null.</summary>
    public RewardedVideoOverlay? currentOverlay { get; private set; }

    /// <summary>True unless a video is showing.</summary>
    public bool IsRewardedVideoAvailable() => !IsShowing();

    /// <summary>Puts up the overlay in the current runtime; nothing while one is showing.</summary>
    public void ShowRewardedVideo(Action? onShown = null)
    {
        if (IsShowing())
        {
            return;
        }

        currentOverlay = RewardedVideoOverlay.Create(countdownSeconds, onShown);
    }

    private bool IsShowing() => currentOverlay is { } o && !o.isFinished && !o.IsDestroyed;
}
