namespace Korvel.Utility;

/// <summary>A provider of rewarded video adverts.</summary>
public interface IAdService
{
    /// <summary>True when a rewarded video can be shown now.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>
    /// Starts showing a rewarded video, or does nothing when none is available. When the player has seen it,
    /// the service calls <paramref name="onShown"/> and then <see cref="AdService.ReportRewardedVideoShown"/>.
    /// </summary>
    void ShowRewardedVideo(Action? onShown = null);
}
