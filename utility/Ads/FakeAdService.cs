namespace Korvel.Utility;

/// <summary>
/// A rewarded-video service that shows nothing, for tests and headless runs: a show waits until
/// <see cref="CompleteShow"/> is called, or completes at once with <see cref="isAutoComplete"/>.
/// </summary>
public sealed class FakeAdService : IAdService
{
    private readonly List<Action?> pending = new();

    /// <summary>Whether a video is available; true unless cleared.</summary>
    public bool isAvailable = true;

    /// <summary>Complete each show within the call; false unless set.</summary>
    public bool isAutoComplete;

    /// <summary>Number of show requests, available or not.</summary>
    public int requestCount { get; private set; }

    /// <summary>Number of shows started.</summary>
    public int showCount { get; private set; }

    /// <summary>Number of shows waiting for <see cref="CompleteShow"/>.</summary>
    public int pendingCount => pending.Count;

    /// <inheritdoc />
    public bool IsRewardedVideoAvailable() => isAvailable;

    /// <summary>Starts a show when available; an unavailable video is not shown.</summary>
    public void ShowRewardedVideo(Action? onShown = null)
    {
        requestCount++;
        if (!isAvailable)
        {
            return;
        }

        showCount++;
        pending.Add(onShown);
        if (isAutoComplete)
        {
            CompleteShow();
        }
    }

    /// <summary>Finishes the oldest waiting show: its callback, then the shown event. False when none waits.</summary>
    public bool CompleteShow()
    {
        if (pending.Count == 0)
        {
            return false;
        }

        Action? onShown = pending[0];
        pending.RemoveAt(0);
        onShown?.Invoke();
        AdService.ReportRewardedVideoShown();
        return true;
    }
}
