using System.Globalization;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// The display of an advert lock: the videos still to watch as text. A tap asks for a rewarded video; each video
/// shown counts one down and stops listening until the next tap. When the count reaches 0 the item unlocks.
/// </summary>
public class LockedItem_UI_ByAds : LockedItemUI
{
    private Liso_ByAds? liso;
    private Action? __onRewardedVideoShown;

    /// <summary>The videos still to watch as plain decimal digits, for the scene's display.</summary>
    public string currentCountAdsLabelUI = "";

    /// <summary>The cached callback subscribed to <see cref="AdService.OnRewardedVideoShown"/>.</summary>
    public Action RewardedVideoWasShownHandler => __onRewardedVideoShown ??= RewardedVideoWasShown;

    /// <summary>Keeps an advert lock and shows its count; any other lock hides (or destroys) the display.</summary>
    public override void UpdateUI(Liso? liso)
    {
        this.liso = liso as Liso_ByAds;
        if (this.liso is null)
        {
            HideOrDestroy();
            return;
        }

        SetActiveUI(true);
        WriteCount();
    }

    /// <summary>With an advert lock: waits for the next shown video and asks for one.</summary>
    public override void ClickOnLockUI()
    {
        if (liso is null)
        {
            return;
        }

        RewardedVideoHelper.SetLockItem(this);
        RewardedVideoHelper.SimpleLockDialogYes();
    }

    /// <summary>
    /// A video was shown: counts one down (not below 0) and stops listening. With videos still to watch it
    /// refreshes the count; at 0 it unlocks the item. A display destroyed meanwhile just stops listening.
    /// </summary>
    public virtual void RewardedVideoWasShown()
    {
        if (!this.Exists() || liso is null)
        {
            StopListening();
            return;
        }

        liso.currentCountAds = Math.Max(liso.currentCountAds - 1, 0);
        WriteCount();
        if (liso.currentCountAds > 0)
        {
            AdService.OnRewardedVideoShown.Unsubscribe(RewardedVideoWasShownHandler);
            return;
        }

        StopListening();
        if (lockedItem.Exists())
        {
            lockedItem.Unlock();
        }
    }

    private void StopListening()
    {
        if (RewardedVideoHelper.currentLockItem == this)
        {
            RewardedVideoHelper.ClearLockItem();
        }
        else
        {
            AdService.OnRewardedVideoShown.Unsubscribe(RewardedVideoWasShownHandler);
        }
    }

    private void WriteCount()
    {
        if (liso is not null)
        {
            currentCountAdsLabelUI = liso.currentCountAds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
