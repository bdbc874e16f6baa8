using Korvel.Engine.Events;

namespace Korvel.Utility;

/// <summary>Connects advert locks to the ad service: at most one advert display waits for a shown video at a time.</summary>
public static class RewardedVideoHelper
{
    /// <summary>The advert display waiting for a video, or null; tapping another advert lock replaces it.</summary>
    public static LockedItem_UI_ByAds? currentLockItem;

    /// <summary>Raised when a video was asked for while none was available (the request still goes to the service).</summary>
    public static readonly Event OnTryShowRewardedADSWhenIsNotAvailable = new();

    /// <summary>Raised when the player agreed to watch a video for a lock, before it is asked for.</summary>
    public static readonly Event OnRewardDialogYes = new();

    /// <summary>Makes <paramref name="item"/> the waiting display, subscribed to the shown-video event.</summary>
    public static void SetLockItem(LockedItem_UI_ByAds item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ClearLockItem();
        currentLockItem = item;
        AdService.OnRewardedVideoShown.Subscribe(item.RewardedVideoWasShownHandler);
    }

    /// <summary>Unsubscribes the waiting display, if any, and forgets it.</summary>
    public static void ClearLockItem()
    {
        if (currentLockItem is null)
        {
            return;
        }

        AdService.OnRewardedVideoShown.Unsubscribe(currentLockItem.RewardedVideoWasShownHandler);
        currentLockItem = null;
    }

    /// <summary>The player said yes to a video: raises <see cref="OnRewardDialogYes"/>, then <see cref="ShowVideoBanner"/>.</summary>
    public static void SimpleLockDialogYes()
    {
        OnRewardDialogYes.Raise();
        ShowVideoBanner();
    }

    /// <summary>Raises <see cref="OnTryShowRewardedADSWhenIsNotAvailable"/> when no video is ready, then asks the service to show one either way.</summary>
    public static void ShowVideoBanner()
    {
        if (!AdService.IsRewardedVideoAvailable())
        {
            OnTryShowRewardedADSWhenIsNotAvailable.Raise();
        }

        AdService.ShowRewardedVideo();
    }
}
