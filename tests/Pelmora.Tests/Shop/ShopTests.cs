/*
 * Buys, unlocks and wears looks in a running game and checks the outcome on the shop card, in the
 * PL_Looks component and in the look set on the renderers. Renderers are read only after a frame
 * has been run, since that is when a change has reached them. Tests of saved state either start
 * two games one after the other on the same folder or store, or put damaged entries into a store.
 * Where adverts matter, FakeAdverts is created before the game and disposed after it.
 */
using Korvel.Engine.Prefs;
using Korvel.Engine.Rendering;
using Korvel.Pelmora;
using Korvel.Utility;
using Pelmora.Tests.Economy;

namespace Pelmora.Tests.Shop;

[Collection(AdvertsCollection.Name)]
public sealed class ShopTests
{
    private static readonly string Level = Match.LonersInARow(4);

    /// <summary>
    /// Searches inactive objects too, so the window is found while the shop is closed.
    /// </summary>
    private static PL_UIWindow_Shop ShopWindow(PL_MainController mc) => mc.uiController.GetComponentInChildren<PL_UIWindow_Shop>(includeInactive: true)!;

    private static PL_UI_ShopCard Card(PL_MainController mc, string id) => ShopWindow(mc).cards.Single(c => c.item.id == id);

    /// <summary>
    /// Writes the level before the game starts, since the game loads from that folder; the caller
    /// owns the game and disposes it before the folder.
    /// </summary>
    private static GameFixture StartGame(TempFolder levels, IPreferenceStore prefs)
    {
        levels.Write("Level1.json", Level);
        var game = new GameFixture(levels.Path, prefs);
        game.Start();
        return game;
    }

    [Fact]
    public void The_catalogue_has_every_kind_and_no_look_needs_adverts()
    {
        List<PL_ShopItem> items = PL_ShopCatalogue.Create();

        Assert.True(items.Count >= 12);
        Assert.Equal(items.Count, items.Select(i => i.id).Distinct().Count());
        foreach (PL_LookKind kind in Enum.GetValues<PL_LookKind>())
        {
            Assert.Contains(items, i => i.kind == kind);
        }

        // An advert look needs a money price above zero, as that is what it costs when adverts are
        // off.
        Assert.All(items.Where(i => i.priceKind == PL_PriceKind.Adverts), i => Assert.True(i.fallbackPrice > 0, i.id));
    }

    [Theory]
    [InlineData("skin_lemon", false)]
    [InlineData("hat_crown", true)]
    public void Too_little_changes_nothing_and_enough_pays_unlocks_and_wears_the_look_on_the_players_crowd(string id, bool isCrystals)
    {
        using var adverts = new FakeAdverts();
        using var match = new Match(Level);
        PL_UI_ShopCard card = Card(match.Mc, id);
        Currency currency = isCrystals ? match.Mc.currencies.crystals : match.Mc.currencies.money;
        int price = card.item.price;
        ShopWindow(match.Mc).OpenShop();
        // One short of the price must fail; the exact price must succeed and leave 0, which pins
        // down the boundary.
        currency.value = price - 1;

        card.Tap();
        match.Frames();

        Assert.Equal(price - 1, currency.value);
        Assert.False(card.item.isUnlocked);
        Assert.True(card.lockedItem.lockUI!.activeSelf);
        Assert.Null(match.Mc.GetComponentInChildren<PL_Looks>()!.Worn(card.item.kind));

        currency.value = price;
        card.Tap();
        match.Frames();

        Assert.Equal(0, currency.value);
        Assert.True(card.item.isUnlocked);
        Assert.False(card.lockedItem.lockUI!.activeSelf);
        Assert.Same(card.item, match.Mc.GetComponentInChildren<PL_Looks>()!.Worn(card.item.kind));
        RenderLook worn = match.Player.persons[0].skinnedMeshRenderer.look;
        Assert.True(isCrystals ? worn.accessory == LookAccessory.Crown : worn.bodyPattern == LookBodyPattern.Shirt);
        // The look belongs to the player's crowd alone, so a person outside it stays plain.
        Assert.True(match.Loner().skinnedMeshRenderer.look.isPlain);
    }

    [Fact]
    public void The_advert_count_survives_a_restart_and_the_last_video_unlocks_the_look()
    {
        using var adverts = new FakeAdverts();
        using var levels = new TempFolder();
        using var data = new TempFolder();
        // Each run gets its own FilePreferenceStore on the same folder, so the count can only
        // reach the second run by way of the file.
        using (GameFixture game = StartGame(levels, new FilePreferenceStore(data.Path)))
        {
            PL_UI_ShopCard ears = Card(game.Main, "hat_ears");
            ears.Tap();
            game.Runtime.AdvanceFrames(1);
            // The count goes down: 3 at first, 2 after this video, then 1 and 0 after the two taps
            // of the next run, which makes three shows in all.
            Assert.Equal(2, ((Liso_ByAds)ears.item.liso).currentCountAds);
            Assert.False(ears.item.isUnlocked);
        }

        using (GameFixture game = StartGame(levels, new FilePreferenceStore(data.Path)))
        {
            PL_UI_ShopCard ears = Card(game.Main, "hat_ears");
            Assert.Equal(2, ((Liso_ByAds)ears.item.liso).currentCountAds);
            ears.Tap();
            Assert.False(ears.item.isUnlocked);
            ears.Tap();
            game.Runtime.AdvanceFrames(1);

            Assert.True(ears.item.isUnlocked);
            Assert.Equal(3, adverts.Service.showCount);
            Assert.True(game.Main.GetComponentInChildren<PL_Looks>()!.IsWorn(ears.item));
        }
    }

    [Fact]
    public void Without_adverts_an_advert_look_is_bought_with_its_money_price()
    {
        using var adverts = new FakeAdverts(isEnabled: false);
        using var match = new Match(Level);
        PL_UI_ShopCard beanie = Card(match.Mc, "hat_beanie");
        match.Mc.currencies.money.value = beanie.item.fallbackPrice + 5;

        beanie.Tap();

        Assert.True(beanie.item.isUnlocked);
        Assert.Equal(5, match.Mc.currencies.money.value);
        Assert.Equal(0, adverts.Service.requestCount);
    }

    [Fact]
    public void The_worn_look_is_saved_and_an_unknown_locked_or_damaged_entry_wears_nothing()
    {
        var store = new MemoryPreferenceStore();
        using var levels = new TempFolder();
        using (GameFixture game = StartGame(levels, store))
        {
            PL_Looks looks = game.Main.GetComponentInChildren<PL_Looks>()!;
            PL_ShopItem rim = looks.Find("disc_rim")!;
            // A locked look is refused; setting available unlocks it without a purchase, and only
            // then does Wear accept it.
            Assert.False(looks.Wear(rim));
            rim.liso.available = true;
            Assert.True(looks.Wear(rim));
        }

        using (GameFixture game = StartGame(levels, store))
        {
            PL_Looks looks = game.Main.GetComponentInChildren<PL_Looks>()!;
            Assert.Equal("disc_rim", looks.Worn(PL_LookKind.Disc)?.id);
            game.Runtime.AdvanceFrames(1);
            Assert.Equal(LookSurfacePattern.Rim, game.Main.groupsController.playerGroup.downCircleRenderer.look.surfacePattern);

            // Each entry spoils the same key in its own way: an id no look has, a look not
            // unlocked, a look of another kind, and an int where a string belongs. The level is
            // not loaded again in between, so Worn must go by the stored value at each call.
            foreach (Action damage in new Action[]
            {
                () => Prefs.SetString(PL_Looks.WornKeyPrefix + "Disc", "no_such_look"),
                () => Prefs.SetString(PL_Looks.WornKeyPrefix + "Disc", "disc_spokes"),
                () => Prefs.SetString(PL_Looks.WornKeyPrefix + "Disc", "hat_cap"),
                () => Prefs.SetInt(PL_Looks.WornKeyPrefix + "Disc", 7),
            })
            {
                damage();
                Assert.Null(looks.Worn(PL_LookKind.Disc));
            }
        }
    }

    [Fact]
    public void The_trail_is_on_the_item_the_player_carries_and_tosses_until_it_lands()
    {
        using var match = new Match(Match.LonersInARow(4, [[-20f, -20f], [20f, 20f]]));
        PL_Looks looks = match.Mc.GetComponentInChildren<PL_Looks>()!;
        PL_ShopItem puffs = looks.Find("trail_puffs")!;
        puffs.liso.available = true;
        looks.Wear(puffs);
        PL_TossedItem carried = match.Items[0], other = match.Items[1];
        Renderer Look(PL_TossedItem item) => item.GetComponentInChildren<Renderer>()!;

        match.Player.TakeItem(carried);
        // A bot carries the second item at the same time, to show that the trail follows the
        // player's choice and not the act of carrying.
        match.Bot(0).TakeItem(other);
        match.Frames();
        Assert.Equal(LookTrail.Puffs, Look(carried).look.trail);
        Assert.True(Look(other).look.isPlain);

        match.Player.TryTossItemDown();
        match.Frames();
        Assert.Equal(PL_TossedItem_State.Fly, carried.state);
        Assert.Equal(LookTrail.Puffs, Look(carried).look.trail);

        // The limit of 300 frames ends the loop if the item never lands, and the state check below
        // then fails instead of the test hanging.
        for (int frames = 0; carried.state == PL_TossedItem_State.Fly && frames < 300; frames++)
        {
            match.Frames();
        }

        match.Frames();
        Assert.Equal(PL_TossedItem_State.StayOnGround, carried.state);
        Assert.True(Look(carried).look.isPlain);
    }

    [Fact]
    public void Damaged_entries_of_coins_and_unlocks_read_as_nothing_owned()
    {
        var store = new MemoryPreferenceStore();
        // Text is stored for the money and the unlock, and a fraction for the advert count. The
        // entries go in before the game starts, so it meets them while loading.
        store.SetString(PL_Currencies.MoneyKey, "a lot");
        store.SetString(PL_ShopItem.KeyPrefix + "skin_lemon", "1");
        store.SetFloat(PL_ShopItem.KeyPrefix + "hat_ears" + Liso_ByAds.CountAdsSuffix, 0.5f);
        using var levels = new TempFolder();
        using GameFixture game = StartGame(levels, store);

        PL_Looks looks = game.Main.GetComponentInChildren<PL_Looks>()!;
        Assert.Equal(0, game.Main.currencies.money.value);
        Assert.False(looks.Find("skin_lemon")!.isUnlocked);
        // 3 is the full count, so the broken entry gives no video for free.
        Assert.Equal(3, ((Liso_ByAds)looks.Find("hat_ears")!.liso).currentCountAds);
        Assert.DoesNotContain(game.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shop_takes_the_start_and_joystick_windows_place_and_back_or_escape_gives_them_back()
    {
        using var match = new Match(Level);
        PL_UIWindow_Shop shop = ShopWindow(match.Mc);
        PL_UIWindow_Joystick joystick = match.Mc.uiController.window_Joystick;

        shop.openButton.Click();
        Assert.True(shop.isOpened);
        Assert.False(joystick.isOpened);
        shop.backButton.Click();
        Assert.False(shop.isOpened);
        Assert.True(joystick.isOpened);

        shop.openButton.Click();
        // Escape must do what the back button did, and the state must still be Start, so the press
        // only closes the shop.
        match.Runtime.Input.SetKey(Korvel.Engine.Input.Key.Escape, true);
        match.Frames();
        Assert.False(shop.isOpened);
        Assert.True(joystick.isOpened);
        Assert.Equal(Korvel.GameTemplate.GameStateEnum.Start, match.State);
    }
}
