using Korvel.Engine.Events;

namespace Korvel.Utility;

/// <summary>
/// The program's ad service and the event raised whenever a rewarded video has been shown. Static, like the
/// advert package it stands for: it outlives scenes. With no service, or with <see cref="isAdsEnabled"/> cleared
/// (the program's --no-ads), no video is ever available and showing one does nothing.
/// </summary>
public static class AdService
{
    /// <summary>The service in use; null until the program (or a test) sets one.</summary>
    public static IAdService? current;

    /// <summary>False turns adverts off: nothing is available and nothing is shown. True unless cleared.</summary>
    public static bool isAdsEnabled = true;

    /// <summary>Raised once each time a rewarded video has been shown to the player, after the show's own callback.</summary>
    public static readonly Event OnRewardedVideoShown = new();

    /// <summary>True when adverts are on and the service has a video ready.</summary>
    public static bool IsRewardedVideoAvailable() => isAdsEnabled && current is not null && current.IsRewardedVideoAvailable();

    /// <summary>Asks the service to show a rewarded video; nothing while adverts are off or no service is set.</summary>
    public static void ShowRewardedVideo(Action? onShown = null)
    {
        if (isAdsEnabled && current is not null)
        {
            current.ShowRewardedVideo(onShown);
        }
    }

    /// <summary>Raises <see cref="OnRewardedVideoShown"/>; for services, when a video has been shown.</summary>
    public static void ReportRewardedVideoShown() => OnRewardedVideoShown.Raise();
}
