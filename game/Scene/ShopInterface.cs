/*
 * Adds the shop and the match reward to an interface whose start and game-over windows already
 * exist. Build looks up those two windows below the root, puts the SHOP button on the start
 * window, passes that button to the new shop window and hangs the reward panel on the game-over
 * window. BuildShopWindow turns the looks into cards, placed in a grid by kind and by their order
 * in the list, and Card wires up the lock display. The methods create objects and fill in
 * component fields; reacting to presses and updating the texts is left to those components.
 */
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.UI.Layout;
using Korvel.Utility;

namespace Korvel.Pelmora.Scene;

/// <summary>
/// The interface of the economy, built with the rest of the scene at the layout table's places: the start
/// window's SHOP button, the shop window with a card per look, and the reward panel of the game-over window.
/// </summary>
public static class ShopInterface
{
    /// <summary>Size of a look's card.</summary>
    public static readonly Vec2 CardSize = new(180, 112);

    /// <summary>Horizontal distance between cards.</summary>
    public const float CardPitch = 188f;

    /// <summary>Height of a kind's row: its heading and its cards.</summary>
    public const float RowPitch = 150f;

    /// <summary>Height of a row's heading above its cards.</summary>
    public const float HeadingHeight = 32f;

    /// <summary>
    /// Cards per row. With CardPitch 188 and a card width of 180, the fifth card starts at 752 and
    /// ends at 932.
    /// </summary>
    private const int Slots = 5;
    private static readonly ColorRGBA Gold = new(1f, 0.85f, 0.3f);
    private static readonly ColorRGBA Crystal = new(0.5f, 0.89f, 1f);
    private static readonly ColorRGBA Purple = new(0.62f, 0.32f, 0.85f);

    /// <summary>
    /// Indexed by the number of the item's kind, so the order must match that enum. The length also
    /// sets the number of rows: a new kind needs a heading here, or counting its cards runs past
    /// the end of the used array.
    /// </summary>
    private static readonly string[] KindHeadings = ["SKINS", "HATS", "GROUND DISCS", "TRAILS"];

    /// <summary>The SHOP button, the shop window and the reward panel, in the interface's windows below <paramref name="uiRoot"/>.</summary>
    public static void Build(Transform uiRoot, PL_Looks looks, PL_MatchRewards rewards, Currency wallet)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        // Inactive objects are included because a window may be closed at this point. Both windows
        // must be present below the root, since the exclamation mark checks nothing at run time.
        PL_UIWindow_Start start = uiRoot.GetComponentInChildren<PL_UIWindow_Start>(includeInactive: true)!;
        PL_UIWindow_GameOver gameOver = uiRoot.GetComponentInChildren<PL_UIWindow_GameOver>(includeInactive: true)!;
        // Created before the shop window, which keeps it as its openButton.
        UIButton shopButton = ShellWindows.Button(InterfaceLayout.StartShopSlot, start.transform, "ShopButton", "SHOP", Purple);
        BuildShopWindow(uiRoot, looks, shopButton);
        AddRewardPanel(gameOver.transform, rewards, wallet);
    }

    /// <summary>The shop window; its cards show the looks of <paramref name="looks"/>.</summary>
    public static PL_UIWindow_Shop BuildShopWindow(Transform parent, PL_Looks looks, UIButton openButton)
    {
        GameObject go = UIFactory.Stretched("ShopWindow", parent);
        // Fully opaque, unlike the pause menu's dimming, so nothing shows through behind the
        // cards.
        UIFactory.Image(go, new ColorRGBA(0.06f, 0.08f, 0.13f, 1f));
        PL_UIWindow_Shop window = go.AddComponent<PL_UIWindow_Shop>();
        ShellWindows.FadesIn(go);
        window.looks = looks;
        window.openButton = openButton;

        UIFactory.Label(ShellWindows.Place(InterfaceLayout.ShopTitle, go.transform, "Title"), "SHOP", 56, ColorRGBA.white);
        // The same blue as in ShellWindows, where the colour is private.
        window.backButton = ShellWindows.Button(InterfaceLayout.ShopBack, go.transform, "BackButton", "BACK", new ColorRGBA(0.18f, 0.55f, 0.95f));
        window.moneyDisplay = Counter(InterfaceLayout.ShopCoins, go.transform, Gold, " coins");
        window.crystalsDisplay = Counter(InterfaceLayout.ShopCrystals, go.transform, Crystal, " crystals");

        Transform grid = ShellWindows.Place(InterfaceLayout.ShopGrid, go.transform).transform;
        for (int k = 0; k < KindHeadings.Length; k++)
        {
            // Rows are measured from the grid's top left corner and y falls going down, so heading
            // 2 sits at -300. Its height of 30 fits in the 32 that HeadingHeight reserves above
            // the cards.
            GameObject heading = UIFactory.Element("Heading" + k, grid, new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(0, -k * RowPitch), new Vec2(400, 30));
            UIFactory.Label(heading, KindHeadings[k], 24, new ColorRGBA(1f, 1f, 1f, 0.75f), alignment: TextAlignment.Left);
        }

        // Counts the cards placed so far per row. Slots are handed out in the order of
        // looks.items, so reordering that list moves cards within their row.
        var used = new int[KindHeadings.Length];
        for (int i = 0; i < looks.items.Count; i++)
        {
            PL_ShopItem item = looks.items[i];
            int row = (int)item.kind;
            // Takes the old count as the slot and then raises it: the first card of a kind gets 0,
            // the fifth gets 4.
            int slot = used[row]++;
            // A sixth look of one kind gets slot 5 and stops the build with an exception, instead
            // of a card landing outside the five columns.
            if (slot >= Slots)
            {
                throw new InvalidOperationException($"more than {Slots} looks of kind {item.kind}");
            }

            // Row 1, slot 2 gives x = 376 and y = -182. The card is 112 high and ends at -294,
            // which leaves 6 before the next heading at -300.
            var at = new Vec2(slot * CardPitch, -(row * RowPitch) - HeadingHeight);
            window.cards.Add(Card(grid, item, looks, at));
        }

        return window;
    }

    /// <summary>
    /// The reward panel in the game-over window's reward slot: the reward counting up and what it was paid
    /// for on the left, "Double it" on the right; the player's coins in the top right corner.
    /// </summary>
    public static PL_UI_RewardPanel AddRewardPanel(Transform gameOverWindow, PL_MatchRewards rewards, Currency wallet)
    {
        GameObject go = ShellWindows.Place(InterfaceLayout.GameOverRewardSlot, gameOverWindow, "RewardPanel");
        float width = InterfaceLayout.GameOverRewardSlot.Size.X;
        // The 220 taken off the width keeps the right side free for the double button: 200 for the
        // button and 20 as a gap. This line hangs from the top of the slot, the detail line below
        // stands on its bottom.
        GameObject line = UIFactory.Element("Reward", go.transform, new Vec2(0f, 1f), new Vec2(0f, 1f), Vec2.Zero, new Vec2(width - 220, 52));
        UIRichLabel rewardLabel = UIFactory.Label(line, "", 46, Gold, alignment: TextAlignment.Left);
        GameObject detail = UIFactory.Element("Detail", go.transform, new Vec2(0f, 0f), new Vec2(0f, 0f), Vec2.Zero, new Vec2(width - 220, 30));
        UIRichLabel detailLabel = UIFactory.Label(detail, "", 22, new ColorRGBA(1f, 1f, 1f, 0.85f), bold: false, alignment: TextAlignment.Left);

        PL_UI_RewardPanel panel = go.AddComponent<PL_UI_RewardPanel>();
        panel.rewards = rewards;
        panel.wallet = wallet;
        panel.detailLabel = detailLabel;
        // The counting component sits on the same object as the label it writes to, and the label
        // stays empty until it does.
        panel.rewardDisplay = line.AddComponent<VariableUI_SmoothInt_Label>();
        panel.rewardDisplay.tmp = rewardLabel;
        panel.rewardDisplay.prefix = "+";
        panel.rewardDisplay.postfix = " coins";
        // A child of the game-over window and not of the panel, because its place is the window's
        // corner. Hiding the panel's object would therefore leave this counter visible.
        panel.walletDisplay = Counter(InterfaceLayout.GameOverWallet, gameOverWindow, Gold, " coins");
        // Placed by its centre, 100 in from the right edge with a width of 200, so it ends flush
        // with the slot.
        panel.doubleButton = UIFactory.Button("DoubleButton", go.transform, new Vec2(1f, 0.5f), new Vec2(-100, 0), new Vec2(200, 72), "Double it", Purple);
        return panel;
    }

    /// <summary>
    /// Right-aligned, so a growing number extends to the left while the word after it stays put.
    /// The font follows the slot height: 40 high gives size 28. The postfix brings its own leading
    /// space.
    /// </summary>
    private static VariableUI_SmoothInt_Label Counter(LayoutEntry entry, Transform parent, ColorRGBA color, string postfix)
    {
        GameObject go = ShellWindows.Place(entry, parent);
        UIRichLabel label = UIFactory.Label(go, "", entry.Size.Y * 0.7f, color, alignment: TextAlignment.Right);
        VariableUI_SmoothInt_Label display = go.AddComponent<VariableUI_SmoothInt_Label>();
        display.tmp = label;
        display.postfix = postfix;
        return display;
    }

    // At its slot's top left in the grid.
    private static PL_UI_ShopCard Card(Transform grid, PL_ShopItem item, PL_Looks looks, Vec2 at)
    {
        GameObject go = UIFactory.Element("ShopItem_" + item.id, grid, new Vec2(0f, 1f), new Vec2(0f, 1f), at, CardSize);
        PL_UI_ShopCard card = go.AddComponent<PL_UI_ShopCard>();
        card.item = item;
        card.looks = looks;
        // One image serves as the card's background and as the button's target graphic, so the
        // whole card can be pressed. The swatch and the veil decline presses to let them reach it.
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
        // The tag is a child of the veil, so hiding the veil removes both together.
        if (!adverts)
        {
            // Advert cards have their BUY button there instead.
            GameObject tag = UIFactory.Element("LockTag", veil.transform, new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0, 8), new Vec2(110, 24));
            UIFactory.Image(tag, new ColorRGBA(0f, 0f, 0f, 0.5f), 12f).raycastTarget = false;
            UIFactory.Label(tag, "LOCKED", 17, new ColorRGBA(1f, 1f, 1f, 0.8f));
        }

        // This lock stands for the look itself, and its lockUI is the veil. It is added first, so
        // it is already on the object when the two parts for currency and adverts join it.
        LockedItem locked = go.AddComponent<LockedItem>();
        locked.lockUI = veil;
        go.AddComponent<LockedItem_UI_ByCurrency>();
        go.AddComponent<LockedItem_UI_ByAds>();
        card.lockedItem = locked;

        // Created after the veil and therefore drawn above it, like the BUY button below. The
        // swatch and title come earlier and are dimmed with the card.
        GameObject status = UIFactory.Element("Status", go.transform, new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0, -44), new Vec2(CardSize.X - 12, 32));
        card.statusLabel = UIFactory.Label(status, "", 24, Gold);

        // On cards with another price kind buyLabel and buyItem are not set here, so code that
        // reads them must allow for that.
        if (adverts)
        {
            // Centred 22 above the bottom edge and 34 high, it covers 5 to 39, the strip where
            // other cards show their tag at 8 to 32.
            UIButton buy = UIFactory.Button("Buy", go.transform, new Vec2(0.5f, 0f), new Vec2(0, 22), new Vec2(CardSize.X - 28, 34), "", new ColorRGBA(0.85f, 0.6f, 0.15f));
            card.buyLabel = buy.GetComponentInChildren<UIRichLabel>(includeInactive: true);
            card.buyLabel!.fontSize = 20;
            // A second lock, separate from the card's own. Its lockUI is the button object itself,
            // so this lock governs whether BUY shows while the card's lock governs the veil.
            LockedItem buyItem = buy.gameObject.AddComponent<LockedItem>();
            buyItem.lockUI = buy.gameObject;
            buy.gameObject.AddComponent<LockedItem_UI_ByCurrency>();
            card.buyItem = buyItem;
        }

        return card;
    }
}
