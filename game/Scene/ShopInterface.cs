using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.Pelmora.Content;
using Korvel.Utility;

namespace Korvel.Pelmora.Scene;

/// <summary>
/// The interface of the economy, built with the rest of the scene: the start window's SHOP button, the shop
/// window with a card per look, and the reward panel of the game-over window. Sizes are canvas units of the
/// 1280x720 reference; the shop fits the narrowest canvas the layout allows (998 wide).
/// </summary>
public static class ShopInterface
{
    /// <summary>Size of a look's card.</summary>
    public static readonly Vec2 CardSize = new(180, 112);

    /// <summary>Horizontal distance between cards.</summary>
    public const float CardPitch = 188f;

    /// <summary>Height of a kind's row: its heading and its cards.</summary>
    public const float RowPitch = 150f;

    /// <summary>Top of the first row, below the title bar.</summary>
    public const float FirstRowTop = 96f;

    private const int Slots = 5;
    private static readonly ColorRGBA Gold = new(1f, 0.85f, 0.3f);
    private static readonly ColorRGBA Crystal = new(0.5f, 0.89f, 1f);

    private static readonly string[] KindHeadings = ["SKINS", "HATS", "GROUND DISCS", "TRAILS"];

    /// <summary>The SHOP button of the start window, left of centre at the height of PLAY's top.</summary>
    public static UIButton AddShopButton(Transform startWindow) =>
        UIFactory.Button("ShopButton", startWindow, new Vec2(0.5f, 0.16f), new Vec2(-330, 0), new Vec2(220, 90), "SHOP", new ColorRGBA(0.62f, 0.32f, 0.85f));

    /// <summary>The shop window; its cards show the looks of <paramref name="looks"/>.</summary>
    public static PL_UIWindow_Shop BuildShopWindow(Transform parent, PL_Looks looks, UIButton openButton)
    {
        GameObject go = UIFactory.Stretched("ShopWindow", parent);
        UIFactory.Image(go, new ColorRGBA(0.06f, 0.08f, 0.13f, 1f));
        PL_UIWindow_Shop window = go.AddComponent<PL_UIWindow_Shop>();
        window.looks = looks;
        window.openButton = openButton;

        GameObject title = UIFactory.Element("Title", go.transform, new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0, -14), new Vec2(240, 70));
        UIFactory.Label(title, "SHOP", 56, ColorRGBA.white);
        window.backButton = UIFactory.Button("BackButton", go.transform, new Vec2(0f, 1f), new Vec2(110, -50), new Vec2(180, 64), "BACK", new ColorRGBA(0.18f, 0.55f, 0.95f));
        window.moneyDisplay = Counter("Coins", go.transform, new Vec2(-24, -12), new Vec2(300, 42), Gold, " coins");
        window.crystalsDisplay = Counter("Crystals", go.transform, new Vec2(-24, -54), new Vec2(300, 34), Crystal, " crystals");

        var used = new int[KindHeadings.Length];
        for (int k = 0; k < KindHeadings.Length; k++)
        {
            GameObject heading = UIFactory.Element("Heading" + k, go.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, 1f), new Vec2(SlotX(0) - CardSize.X / 2f, GridY(FirstRowTop + k * RowPitch)), new Vec2(400, 30));
            UIFactory.Label(heading, KindHeadings[k], 24, new ColorRGBA(1f, 1f, 1f, 0.75f), alignment: TextAlignment.Left);
        }

        for (int i = 0; i < looks.items.Count; i++)
        {
            PL_ShopItem item = looks.items[i];
            int row = (int)item.kind;
            int slot = used[row]++;
            if (slot >= Slots)
            {
                throw new InvalidOperationException($"more than {Slots} looks of kind {item.kind}");
            }

            var at = new Vec2(SlotX(slot), GridY(FirstRowTop + row * RowPitch + 32f + CardSize.Y / 2f));
            window.cards.Add(Card(go.transform, item, looks, at));
        }

        return window;
    }

    /// <summary>
    /// The reward panel below the place on the game-over window: the reward line and what it was paid for,
    /// "Double it" right of CONTINUE, and the player's coins top right.
    /// </summary>
    public static PL_UI_RewardPanel AddRewardPanel(Transform gameOverWindow, PL_MatchRewards rewards, Currency wallet)
    {
        GameObject go = UIFactory.Stretched("RewardPanel", gameOverWindow);
        GameObject line = UIFactory.Element("Reward", go.transform, new Vec2(0.5f, 0.355f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(600, 56));
        UIRichLabel rewardLabel = UIFactory.Label(line, "", 48, Gold);
        GameObject detail = UIFactory.Element("Detail", go.transform, new Vec2(0.5f, 0.3f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(900, 30));
        UIRichLabel detailLabel = UIFactory.Label(detail, "", 24, new ColorRGBA(1f, 1f, 1f, 0.85f), bold: false);

        PL_UI_RewardPanel panel = go.AddComponent<PL_UI_RewardPanel>();
        panel.rewards = rewards;
        panel.wallet = wallet;
        panel.detailLabel = detailLabel;
        panel.rewardDisplay = line.AddComponent<VariableUI_SmoothInt_Label>();
        panel.rewardDisplay.tmp = rewardLabel;
        panel.rewardDisplay.prefix = "+";
        panel.rewardDisplay.postfix = " coins";
        panel.walletDisplay = Counter("Wallet", go.transform, new Vec2(-20, -20), new Vec2(320, 56), Gold, " coins");
        panel.doubleButton = UIFactory.Button("DoubleButton", go.transform, new Vec2(0.5f, 0.2f), new Vec2(340, 0), new Vec2(240, 96), "Double it", new ColorRGBA(0.62f, 0.32f, 0.85f));
        return panel;
    }

    private static float SlotX(int slot) => (slot - (Slots - 1) / 2f) * CardPitch;

    // The grid is laid out from the top of the 720-unit reference but hangs from the centre, so a tall
    // window shows it in the middle rather than under the title.
    private static float GridY(float fromTop) => 360f - fromTop;

    private static VariableUI_SmoothInt_Label Counter(string name, Transform parent, Vec2 position, Vec2 size, ColorRGBA color, string postfix)
    {
        GameObject go = UIFactory.Element(name, parent, new Vec2(1f, 1f), new Vec2(1f, 1f), position, size);
        UIRichLabel label = UIFactory.Label(go, "", size.Y * 0.7f, color, alignment: TextAlignment.Right);
        VariableUI_SmoothInt_Label display = go.AddComponent<VariableUI_SmoothInt_Label>();
        display.tmp = label;
        display.postfix = postfix;
        return display;
    }

    private static PL_UI_ShopCard Card(Transform parent, PL_ShopItem item, PL_Looks looks, Vec2 at)
    {
        GameObject go = UIFactory.Element("ShopItem_" + item.id, parent, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), at, CardSize);
        PL_UI_ShopCard card = go.AddComponent<PL_UI_ShopCard>();
        card.item = item;
        card.looks = looks;
        card.background = UIFactory.Image(go, new ColorRGBA(0.2f, 0.22f, 0.28f), 14f);
        card.button = go.AddComponent<UIButton>();
        card.button.targetGraphic = card.background;

        GameObject swatch = UIFactory.Element("Swatch", go.transform, new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(8, -11), new Vec2(26, 26));
        UIFactory.Image(swatch, item.color, 13f).raycastTarget = false;
        GameObject title = UIFactory.Element("Title", go.transform, new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(39, -8), new Vec2(CardSize.X - 42, 34));
        UIFactory.Label(title, item.title, 22, ColorRGBA.white, alignment: TextAlignment.Left);

        // The veil dims a locked card; the state line and BUY stay bright above it.
        GameObject veil = UIFactory.Stretched("LockVeil", go.transform);
        UIFactory.Image(veil, new ColorRGBA(0f, 0f, 0f, 0.45f), 14f).raycastTarget = false;
        bool adverts = item.priceKind == PL_PriceKind.Adverts;
        if (!adverts)
        {
            // Advert cards have their BUY button there instead.
            GameObject tag = UIFactory.Element("LockTag", veil.transform, new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0, 8), new Vec2(110, 24));
            UIFactory.Image(tag, new ColorRGBA(0f, 0f, 0f, 0.5f), 12f).raycastTarget = false;
            UIFactory.Label(tag, "LOCKED", 17, new ColorRGBA(1f, 1f, 1f, 0.8f));
        }

        LockedItem locked = go.AddComponent<LockedItem>();
        locked.lockUI = veil;
        go.AddComponent<LockedItem_UI_ByCurrency>();
        go.AddComponent<LockedItem_UI_ByAds>();
        card.lockedItem = locked;

        GameObject status = UIFactory.Element("Status", go.transform, new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0, -44), new Vec2(CardSize.X - 12, 32));
        card.statusLabel = UIFactory.Label(status, "", 24, Gold);

        if (adverts)
        {
            UIButton buy = UIFactory.Button("Buy", go.transform, new Vec2(0.5f, 0f), new Vec2(0, 22), new Vec2(CardSize.X - 28, 34), "", new ColorRGBA(0.85f, 0.6f, 0.15f));
            card.buyLabel = buy.GetComponentInChildren<UIRichLabel>(includeInactive: true);
            card.buyLabel!.fontSize = 20;
            LockedItem buyItem = buy.gameObject.AddComponent<LockedItem>();
            buyItem.lockUI = buy.gameObject;
            buy.gameObject.AddComponent<LockedItem_UI_ByCurrency>();
            card.buyItem = buyItem;
        }

        return card;
    }
}
