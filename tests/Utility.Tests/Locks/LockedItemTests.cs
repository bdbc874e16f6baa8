/*
 * Runs locked items end to end: a LockedItem asks its Liso whether it is available, covers itself
 * with an overlay if not, and has one display for advert locks and one for priced locks. The Item
 * helper assembles these on one object and records unlock events; tests then tap through
 * ClickOnLockUI and compare money, stored values, overlay and event order. A priced lock settles
 * during the tap, while an advert lock waits in RewardedVideoHelper until the video is completed
 * through the fixture's ads object. Restarts are played by disposing the runtime and building
 * another over the same preference store.
 */
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;
using Korvel.Utility;
using Utility.Tests.Ads;

namespace Utility.Tests.Locks;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. That matters because
/// AdService, RewardedVideoHelper and the static unlock event are reached through static members
/// that concurrent tests would share.
/// </summary>
[Collection(AdServiceCollection.Name)]
public sealed class LockedItemTests : AdServiceFixture
{
    private sealed class Shop
    {
        /// <summary>
        /// The null! members are filled by Item; lockUI alone stays null when a test asks for no
        /// overlay.
        /// </summary>
        public LockedItem item = null!;
        public GameObject lockUI = null!;
        public LockedItem_UI_ByAds adsUI = null!;
        public GameObject adsContainer = null!;
        public LockedItem_UI_ByCurrency priceUI = null!;
        public GameObject priceContainer = null!;
        /// <summary>
        /// Gets "item" from the instance event and "static" from the static one, in the order they
        /// are raised, so one list proves both that each fired and which came first.
        /// </summary>
        public readonly List<string> events = new();
    }

    /// <summary>
    /// Builds the object inactive, so the components meet their lock, overlay and containers
    /// already in place when they wake. Both displays are added whatever the kind of lock, which
    /// lets a test see the unfitting one withdraw. Each call also subscribes to the static event,
    /// so with two shops alive an unlock of either reaches both event lists.
    /// </summary>
    private Shop Item(Liso? liso, bool autoDestroy = false, bool withLockUI = true)
    {
        var shop = new Shop();
        var go = new GameObject("item");
        go.SetActive(false);
        shop.item = go.AddComponent<LockedItem>();
        shop.item.liso = liso;
        if (withLockUI)
        {
            shop.lockUI = GameObject.Create("lock", go.transform);
            shop.item.lockUI = shop.lockUI;
        }

        shop.adsContainer = GameObject.Create("ads", go.transform);
        shop.adsUI = go.AddComponent<LockedItem_UI_ByAds>();
        shop.adsUI.Configure(shop.adsContainer, autoDestroy);
        shop.priceContainer = GameObject.Create("price", go.transform);
        shop.priceUI = go.AddComponent<LockedItem_UI_ByCurrency>();
        shop.priceUI.Configure(shop.priceContainer, autoDestroy);
        shop.item.OnLockedItemUnlock.Subscribe(() => shop.events.Add("item"));
        LockedItem.OnLockedItemUnlock_Static.Subscribe(() => shop.events.Add("static"));
        // Activation has to stay last: anything assigned after it would miss the components'
        // start-up.
        go.SetActive(true);
        return shop;
    }

    /// <summary>
    /// The count applies only while nothing is stored under the key; once a video has been counted,
    /// the stored remainder wins over it.
    /// </summary>
    private static Liso_ByAds AdLock(string key, int count) => new() { isLockOnStart = true, ppName = key, startCountAds = count };

    /// <summary>
    /// -1 leaves the key out of the store, while 0 and 1 are written under the lock's own key. The
    /// result is the same for the three cases, since isLockOnStart = false decides before the
    /// stored flag matters.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void A_lock_not_locked_on_start_is_available_whatever_the_store_holds(int stored)
    {
        if (stored >= 0)
        {
            rt.Prefs.SetInt("free", stored);
        }

        var liso = new Liso_ByCurrency { isLockOnStart = false, ppName = "free" };
        Shop shop = Item(liso);
        Assert.True(liso.available);
        Assert.False(shop.lockUI.activeSelf);
    }

    [Fact]
    public void A_payment_leaves_the_rest_hides_the_overlay_stores_the_flag_and_raises_both_events_in_order()
    {
        var money = new Currency("money", 150);
        var liso = new Liso_ByCurrency { isLockOnStart = true, ppName = "hat", currency = money, price = 100 };
        Shop shop = Item(liso);
        Assert.True(shop.lockUI.activeSelf);
        Assert.True(shop.priceContainer.activeSelf);
        Assert.False(shop.adsContainer.activeSelf);
        Assert.Equal("100", shop.priceUI.priceLabelValue);

        // The tap pays at once: 150 - 100 leaves 50, and the flag 1 is stored under "hat".
        shop.item.ClickOnLockUI();

        Assert.Equal(50, money.value);
        Assert.False(shop.lockUI.activeSelf);
        Assert.Equal(1, rt.Prefs.GetInt("hat", 0));
        Assert.Equal(["item", "static"], shop.events);
    }

    [Fact]
    public void Too_little_money_changes_nothing()
    {
        // One below the price of 100, so the test sits right at the edge of what can be paid.
        var money = new Currency("money", 99);
        var liso = new Liso_ByCurrency { isLockOnStart = true, ppName = "hat", currency = money, price = 100 };
        Shop shop = Item(liso);
        Assert.Equal(99, money.value);
        int moneyEvents = 0;
        // Subscribed after the item is built, so only changes caused by the tap are counted.
        money.OnValueChanged.Subscribe(_ => moneyEvents++);

        shop.item.ClickOnLockUI();

        Assert.Equal(99, money.value);
        Assert.Equal(0, moneyEvents);
        Assert.False(rt.Prefs.HasKey("hat"));
        Assert.False(liso.available);
        Assert.True(shop.lockUI.activeSelf);
        Assert.Empty(shop.events);
    }

    /// <summary>
    /// Three runtimes share one store. The count goes from 2 to 1 in the first and from 1 to 0 in
    /// the second, which unlocks; the third finds the item open from the start.
    /// </summary>
    [Fact]
    public void An_advert_lock_counts_down_across_restarts_and_unlocks_when_its_count_runs_out()
    {
        var store = new MemoryPreferenceStore();
        // The fixture's runtime has to go before its successor is made. The store is held by the
        // test, not by a runtime, and so outlives each of them.
        rt.Dispose();
        rt = NewRuntime(store);

        Shop shop = Item(AdLock("skin", 2));
        Assert.Equal("2", shop.adsUI.currentCountAdsLabelUI);
        Assert.False(shop.priceContainer.activeSelf);
        shop.item.ClickOnLockUI();
        Assert.Same(shop.adsUI, RewardedVideoHelper.currentLockItem);
        Assert.True(ads.CompleteShow());

        // The default of -1 tells a missing key apart from a stored count of 0.
        Assert.Equal(1, store.GetInt("skin" + Liso_ByAds.CountAdsSuffix, -1));
        Assert.Equal("1", shop.adsUI.currentCountAdsLabelUI);
        Assert.True(shop.lockUI.activeSelf);
        Assert.Empty(shop.events);
        Assert.False(AdService.OnRewardedVideoShown.HasSubscribers);
        // The display stopped listening after its one video, so this second report must leave the
        // count at 1.
        AdService.ReportRewardedVideoShown();
        Assert.Equal(1, store.GetInt("skin" + Liso_ByAds.CountAdsSuffix, -1));

        rt.Dispose();
        rt = NewRuntime(store);
        // The lock again asks for 2 adverts, but the label shows the 1 left over from the previous
        // runtime.
        shop = Item(AdLock("skin", 2));
        Assert.Equal("1", shop.adsUI.currentCountAdsLabelUI);
        Assert.True(shop.lockUI.activeSelf);
        shop.item.ClickOnLockUI();
        Assert.True(ads.CompleteShow());

        Assert.Equal(0, store.GetInt("skin" + Liso_ByAds.CountAdsSuffix, -1));
        Assert.Equal("0", shop.adsUI.currentCountAdsLabelUI);
        Assert.False(shop.lockUI.activeSelf);
        Assert.Equal(["item", "static"], shop.events);
        Assert.Null(RewardedVideoHelper.currentLockItem);
        Assert.False(AdService.OnRewardedVideoShown.HasSubscribers);

        rt.Dispose();
        rt = NewRuntime(store);
        var liso = AdLock("skin", 2);
        shop = Item(liso);
        Assert.True(liso.available);
        Assert.False(shop.lockUI.activeSelf);
    }

    [Fact]
    public void Tapping_when_no_video_is_available_raises_the_event_and_still_asks_the_service()
    {
        ads.isAvailable = false;
        var order = new List<string>();
        RewardedVideoHelper.OnRewardDialogYes.Subscribe(() => order.Add("yes"));
        RewardedVideoHelper.OnTryShowRewardedADSWhenIsNotAvailable.Subscribe(() => order.Add("not available"));
        Shop shop = Item(AdLock("skin", 1));

        shop.item.ClickOnLockUI();

        Assert.Equal(["yes", "not available"], order);
        Assert.Equal(1, ads.requestCount);
        Assert.Equal(0, ads.showCount);
        // With no video to show, the display stays registered as the waiting one, so a later video
        // could still count for it.
        Assert.Same(shop.adsUI, RewardedVideoHelper.currentLockItem);
    }

    [Fact]
    public void Tapping_another_advert_lock_replaces_the_waiting_one()
    {
        Shop first = Item(AdLock("a", 3));
        Shop second = Item(AdLock("b", 3));
        first.item.ClickOnLockUI();
        second.item.ClickOnLockUI();
        Assert.Same(second.adsUI, RewardedVideoHelper.currentLockItem);
        // The first display's subscription is dropped when the second takes over. One video
        // therefore takes b from 3 to 2 and leaves a at 3.
        Assert.Equal(1, AdService.OnRewardedVideoShown.SubscriberCount);

        ads.CompleteShow();

        Assert.Equal("3", first.adsUI.currentCountAdsLabelUI);
        Assert.Equal("2", second.adsUI.currentCountAdsLabelUI);
    }

    [Fact]
    public void A_display_destroyed_while_waiting_just_stops_listening()
    {
        Shop shop = Item(AdLock("gone", 2));
        shop.item.ClickOnLockUI();
        EngineObject.Destroy(shop.item.gameObject);
        // Destruction is carried out as the frame advances; only then has the display given up its
        // subscription, so the completed video writes no count.
        rt.AdvanceFrames(1);

        ads.CompleteShow();

        Assert.False(rt.Prefs.HasKey("gone" + Liso_ByAds.CountAdsSuffix));
        Assert.Null(RewardedVideoHelper.currentLockItem);
        Assert.False(AdService.OnRewardedVideoShown.HasSubscribers);
    }

    [Fact]
    public void A_lock_with_an_empty_key_gets_a_random_one_so_its_unlock_does_not_survive_a_restart()
    {
        var store = new MemoryPreferenceStore();
        rt.Dispose();
        rt = NewRuntime(store);
        var money = new Currency("money", 500);
        // No ppName is given, so the lock makes up a key of 20 characters for itself.
        var liso = new Liso_ByCurrency { isLockOnStart = true, currency = money, price = 100 };
        Shop shop = Item(liso);
        shop.item.ClickOnLockUI();
        Assert.Equal(20, liso.ppName.Length);
        Assert.True(liso.available);

        rt.Dispose();
        // Seeded here with 2 so that the new key differs from the earlier one; an equal key would
        // find the stored flag and open the lock.
        rt = new Runtime(new RuntimeOptions { Seed = 2, LogToConsole = false, Prefs = store });
        var fresh = new Liso_ByCurrency { isLockOnStart = true, currency = new Currency("money", 500), price = 100 };
        Assert.False(fresh.available);
    }

    [Fact]
    public void An_unfitting_display_hides_or_destroys_itself_and_an_item_without_a_lock_shows_no_overlay()
    {
        Shop hiding = Item(AdLock("x", 1));
        Assert.False(hiding.priceContainer.activeSelf);
        Assert.True(hiding.priceUI.Exists());

        Shop destroying = Item(AdLock("y", 1), autoDestroy: true);
        // Auto-destroy removes the unfitting display together with its container, which shows only
        // after a frame has passed.
        rt.AdvanceFrames(1);
        Assert.False(destroying.priceContainer.Exists());
        Assert.False(destroying.priceUI.Exists());
        Assert.True(destroying.adsUI.Exists());

        Shop none = Item(null);
        Assert.False(none.lockUI.activeSelf);
    }

    [Fact]
    public void A_missing_overlay_is_reported_and_otherwise_ignored()
    {
        Shop shop = Item(AdLock("z", 1), withLockUI: false);
        Assert.Contains((LogLevel.Warning, "Item's lockUI not found!"), rt.LogMemory!.Lines);
        Assert.True(shop.adsContainer.activeSelf);
    }

    [Fact]
    public void The_setter_and_the_list_hand_out_locks_by_index()
    {
        Shop a = Item(null);
        Shop b = Item(null);
        Shop c = Item(null);
        var first = AdLock("first", 1);
        var second = new Liso_ByCurrency { isLockOnStart = true, ppName = "second" };

        // A missing item or a missing lock makes Set return false and log an error instead of
        // throwing.
        Assert.False(LockedItemSetter.Set(null, first, true));
        Assert.False(LockedItemSetter.Set(a.item, null, true));
        Assert.Contains((LogLevel.Error, "Error"), rt.LogMemory!.Lines);

        LockedItemsList list = new GameObject("list").AddComponent<LockedItemsList>();
        list.list = [first, second];
        // SetLockItem works on this one item, whereas SetLockItems pairs the array it is given
        // with the list by position. Two locks for three items leave c without one.
        list.lockedItem = c.item;
        list.SetLockItems([a.item, b.item, c.item], true);
        Assert.Same(first, a.item.liso);
        Assert.Same(second, b.item.liso);
        Assert.Null(c.item.liso);
        Assert.True(a.lockUI.activeSelf);
        Assert.True(b.priceContainer.activeSelf);

        // Index 5 lies outside the two-entry list, so the item keeps what it had.
        list.SetLockItem(5, true);
        Assert.Null(c.item.liso);
        // Passing false assigns the lock without refreshing the view, which is why c's overlay
        // stays hidden although the lock is closed.
        list.SetLockItem(1, false);
        Assert.Same(second, c.item.liso);
        Assert.False(c.lockUI.activeSelf);
    }
}
