using Korvel.Engine.Mathematics;
using Korvel.Engine.Rendering;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>The kinds of looks the shop sells; the player wears at most one of each.</summary>
public enum PL_LookKind
{
    /// <summary>A pattern over the bodies of the player's crowd.</summary>
    Skin,

    /// <summary>Something on the head of each person of the player's crowd.</summary>
    Hat,

    /// <summary>A pattern on the ground disc under the player's crowd.</summary>
    Disc,

    /// <summary>A trail behind the item the player's crowd carries and tosses.</summary>
    Trail,
}

/// <summary>What unlocks a look.</summary>
public enum PL_PriceKind
{
    Money,
    Crystals,

    /// <summary>Rewarded videos, or <see cref="PL_ShopItem.fallbackPrice"/> money instead.</summary>
    Adverts,
}

/// <summary>
/// One look of the shop: its name, what it adds to the player's looks and its lock. Advert looks carry a
/// second lock under the same key, paid in money, so that every look can be had without watching adverts.
/// </summary>
public sealed class PL_ShopItem
{
    /// <summary>Prefix of the unlock flags' preference keys.</summary>
    public const string KeyPrefix = "Pelmora_Shop_";

    /// <summary>A look; the locks are made by <see cref="BindLocks"/>.</summary>
    public PL_ShopItem(string id, PL_LookKind kind, string title, ColorRGBA color, PL_PriceKind priceKind, int price, int fallbackPrice = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentException.ThrowIfNullOrEmpty(title);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(price);
        if (priceKind == PL_PriceKind.Adverts)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fallbackPrice);
        }

        this.id = id;
        this.kind = kind;
        this.title = title;
        this.color = color;
        this.priceKind = priceKind;
        this.price = price;
        this.fallbackPrice = fallbackPrice;
    }

    /// <summary>Stable name: part of the preference keys, so never renamed.</summary>
    public string id { get; }

    /// <summary>Which slot the look takes.</summary>
    public PL_LookKind kind { get; }

    /// <summary>The name the shop shows.</summary>
    public string title { get; }

    /// <summary>The look's colour, also its swatch in the shop.</summary>
    public ColorRGBA color { get; }

    /// <summary>What unlocks it.</summary>
    public PL_PriceKind priceKind { get; }

    /// <summary>The price in money or crystals, or the number of adverts.</summary>
    public int price { get; }

    /// <summary>For advert looks: the money that unlocks it instead; 0 otherwise.</summary>
    public int fallbackPrice { get; }

    /// <summary>The accessory drawn on each person's head (hats).</summary>
    public LookAccessory accessory { get; init; }

    /// <summary>The pattern drawn over each body (skins).</summary>
    public LookBodyPattern bodyPattern { get; init; }

    /// <summary>The pattern drawn on the ground disc (discs).</summary>
    public LookSurfacePattern surfacePattern { get; init; }

    /// <summary>The trail behind the carried item (trails).</summary>
    public LookTrail trail { get; init; }

    /// <summary>The lock: a price in a currency, or adverts.</summary>
    public Liso liso { get; private set; } = null!;

    /// <summary>For advert looks, the money lock under the same key; null otherwise.</summary>
    public Liso_ByCurrency? fallback { get; private set; }

    /// <summary>The preference key of the unlock flag.</summary>
    public string ppName => KeyPrefix + id;

    /// <summary>True once unlocked (the flag is read from the store each time).</summary>
    public bool isUnlocked => liso.available;

    /// <summary>Makes the locks, paying with the given currencies.</summary>
    public void BindLocks(Currencies currencies)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        switch (priceKind)
        {
            case PL_PriceKind.Adverts:
                liso = new Liso_ByAds { isLockOnStart = true, ppName = ppName, startCountAds = price };
                fallback = new Liso_ByCurrency { isLockOnStart = true, ppName = ppName, currency = currencies.money, price = fallbackPrice };
                break;
            default:
                liso = new Liso_ByCurrency { isLockOnStart = true, ppName = ppName, currency = priceKind == PL_PriceKind.Money ? currencies.money : currencies.crystals, price = price };
                break;
        }
    }

    /// <summary>Writes this look's part into <paramref name="look"/>.</summary>
    public void AddTo(ref RenderLook look)
    {
        switch (kind)
        {
            case PL_LookKind.Skin:
                look.bodyPattern = bodyPattern;
                look.bodyColor = color;
                break;
            case PL_LookKind.Hat:
                look.accessory = accessory;
                look.accessoryColor = color;
                break;
            case PL_LookKind.Disc:
                look.surfacePattern = surfacePattern;
                look.surfaceColor = color;
                break;
            case PL_LookKind.Trail:
                look.trail = trail;
                look.trailColor = color;
                break;
        }
    }
}
