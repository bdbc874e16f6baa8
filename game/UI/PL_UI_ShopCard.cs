using System.Globalization;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// One look in the shop: its name, swatch and state. A locked card is dimmed under a lock veil and shows its
/// price; a tap pays (nothing happens with too little), or asks for an advert for an advert look. An advert
/// look also has a BUY button that pays its money price instead. An unlocked card is bright; a tap wears the
/// look, a tap on the worn one takes it off. A look that has just been unlocked is worn at once.
/// </summary>
public class PL_UI_ShopCard : Behaviour
{
    private static readonly ColorRGBA LockedColor = new(0.2f, 0.22f, 0.28f, 1f);
    private static readonly ColorRGBA OwnedColor = new(0.2f, 0.42f, 0.7f, 1f);
    private static readonly ColorRGBA WornColor = new(0.16f, 0.62f, 0.32f, 1f);
    private static readonly ColorRGBA PriceColor = new(1f, 0.85f, 0.3f, 1f);
    private static readonly ColorRGBA ShortColor = new(1f, 0.5f, 0.45f, 1f);

    /// <summary>The look shown.</summary>
    public PL_ShopItem item = null!;

    /// <summary>The shop's looks.</summary>
    public PL_Looks looks = null!;

    /// <summary>The card's button (the whole card).</summary>
    public UIButton button = null!;

    /// <summary>The card's background, coloured by state.</summary>
    public UIImage background = null!;

    /// <summary>The state line: price, adverts to watch, or what a tap does.</summary>
    public UIRichLabel statusLabel = null!;

    /// <summary>The look's lock; its overlay is the veil over a locked card.</summary>
    public LockedItem lockedItem = null!;

    /// <summary>For advert looks, the money lock's item on the BUY button; null otherwise.</summary>
    public LockedItem? buyItem;

    /// <summary>The caption of the BUY button, if any.</summary>
    public UIRichLabel? buyLabel;

    private Action? __onClick;
    private Action? __onBuy;
    private int shownState = -1;
    private bool wasUnlocked;
    private bool isBound;

    /// <summary>Binds the locks to the card's displays and listens to its buttons; call once the item has its locks.</summary>
    public void Bind()
    {
        isBound = true;
        lockedItem.liso = item.liso;
        lockedItem.Init();
        wasUnlocked = item.isUnlocked;
        button.onClick.Subscribe(__onClick ??= Tap);
        if (buyItem is not null && item.fallback is not null)
        {
            buyItem.liso = item.fallback;
            buyItem.Init();
            buyItem.GetComponent<UIButton>()?.onClick.Subscribe(__onBuy ??= Buy);
        }
    }

    /// <summary>A tap on the card.</summary>
    public void Tap()
    {
        if (item.isUnlocked)
        {
            if (looks.IsWorn(item))
            {
                looks.TakeOff(item.kind);
            }
            else
            {
                looks.Wear(item);
            }
        }
        else if (item.priceKind != PL_PriceKind.Adverts || AdService.IsRewardedVideoAvailable())
        {
            lockedItem.ClickOnLockUI();
        }
        else
        {
            Buy();
        }

        Refresh();
    }

    /// <summary>Pays an advert look's money price, when there is enough.</summary>
    public void Buy()
    {
        buyItem?.ClickOnLockUI();
        Refresh();
    }

    /// <inheritdoc />
    protected override void Update() => Refresh();

    /// <summary>Shows the card's state; texts are rebuilt only when it changed.</summary>
    public void Refresh()
    {
        if (!isBound)
        {
            return;
        }

        bool unlocked = item.isUnlocked;
        if (unlocked && !wasUnlocked)
        {
            wasUnlocked = true;
            looks.Wear(item);
        }

        int state = StateCode(unlocked);
        if (state == shownState)
        {
            return;
        }

        shownState = state;
        bool worn = unlocked && looks.IsWorn(item);
        lockedItem.SetActiveLockUI(!unlocked);
        if (buyItem is not null)
        {
            buyItem.gameObject.SetActive(!unlocked);
        }

        background.color = worn ? WornColor : unlocked ? OwnedColor : LockedColor;
        if (unlocked)
        {
            statusLabel.text = worn ? "WORN" : "TAP TO WEAR";
            statusLabel.color = ColorRGBA.white;
            return;
        }

        bool adverts = item.priceKind == PL_PriceKind.Adverts && AdService.IsRewardedVideoAvailable();
        statusLabel.text = adverts
            ? string.Format(CultureInfo.InvariantCulture, "WATCH {0} AD{1}", AdvertsLeft(), AdvertsLeft() == 1 ? "" : "S")
            : PriceText(item.priceKind == PL_PriceKind.Adverts ? PL_PriceKind.Money : item.priceKind, item.priceKind == PL_PriceKind.Adverts ? item.fallbackPrice : item.price);
        statusLabel.color = adverts || CanPay() ? PriceColor : ShortColor;
        if (buyLabel is not null)
        {
            buyLabel.text = adverts ? PriceText(PL_PriceKind.Money, item.fallbackPrice) : "";
            buyItem?.gameObject.SetActive(adverts);
        }
    }

    /// <summary>"250 coins" or "3 crystals".</summary>
    public static string PriceText(PL_PriceKind kind, int price) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", price, kind == PL_PriceKind.Crystals ? (price == 1 ? "crystal" : "crystals") : "coins");

    private int AdvertsLeft() => item.liso is Liso_ByAds ads ? Math.Max(ads.currentCountAds, 0) : 0;

    private bool CanPay()
    {
        Liso_ByCurrency? currencyLock = item.liso as Liso_ByCurrency ?? item.fallback;
        return currencyLock?.currency is { } c && c.IsCanBuy(currencyLock.price);
    }

    // Everything the card shows, folded into one number so a frame without change costs a few reads.
    private int StateCode(bool unlocked)
    {
        if (unlocked)
        {
            return looks.IsWorn(item) ? 1 : 2;
        }

        int code = 3 + (CanPay() ? 1 : 0) + (AdService.IsRewardedVideoAvailable() ? 2 : 0);
        return code + 8 * AdvertsLeft();
    }
}
