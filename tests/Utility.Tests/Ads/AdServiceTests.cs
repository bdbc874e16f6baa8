/*
 * Exercises the static AdService twice over: with the fake that the fixture installs, and with a
 * WindowAdService whose overlay needs frames to count down. The fixture's constructor resets the
 * static state and sets AdService.current before each test, and Dispose resets it again, so a test
 * may replace the service or switch adverts off without undoing it. A show ends in two steps, the
 * caller's callback and then OnRewardedVideoShown.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.Utility;

namespace Utility.Tests.Ads;

[Collection(AdServiceCollection.Name)]
public sealed class AdServiceTests : AdServiceFixture
{
    [Fact]
    public void The_fake_completes_a_show_with_its_callback_then_the_static_event()
    {
        var order = new List<string>();
        AdService.OnRewardedVideoShown.Subscribe(() => order.Add("event"));
        AdService.ShowRewardedVideo(() => order.Add("callback"));
        // A request alone runs neither handler. The show stays pending until CompleteShow, which
        // returns false once none is left.
        Assert.Empty(order);
        Assert.Equal(1, ads.pendingCount);
        Assert.True(ads.CompleteShow());
        Assert.Equal(["callback", "event"], order);
        Assert.False(ads.CompleteShow());
    }

    [Fact]
    public void With_adverts_switched_off_or_no_service_nothing_is_available_or_shown()
    {
        AdService.isAdsEnabled = false;
        Assert.False(AdService.IsRewardedVideoAvailable());
        AdService.ShowRewardedVideo();
        Assert.Equal(0, ads.requestCount);

        AdService.isAdsEnabled = true;
        AdService.current = null;
        Assert.False(AdService.IsRewardedVideoAvailable());
        AdService.ShowRewardedVideo();
        Assert.Equal(0, ads.requestCount);
    }

    [Fact]
    public void The_window_overlay_counts_down_on_the_real_clock_then_closes_and_reports_the_video()
    {
        var window = new WindowAdService { countdownSeconds = 3 };
        AdService.current = window;
        int callbacks = 0;
        int events = 0;
        AdService.OnRewardedVideoShown.Subscribe(() => events++);
        // With the game clock stopped, the countdown can only advance on real frame time.
        Time.timeScale = 0;

        Assert.True(AdService.IsRewardedVideoAvailable());
        AdService.ShowRewardedVideo(() => callbacks++);
        RewardedVideoOverlay overlay = window.currentOverlay!;
        Assert.False(AdService.IsRewardedVideoAvailable());
        // This request comes while the overlay is open. Adding 100 makes its callback stand out:
        // the final count must be 1.
        AdService.ShowRewardedVideo(() => callbacks += 100);
        Assert.Same(overlay, window.currentOverlay);

        List<UILabel> labels = overlay.GetComponentsInChildren<UILabel>(true);
        Assert.Contains(labels, l => l.text == RewardedVideoOverlay.TitleText);
        Assert.Equal("3", overlay.countdownLabel!.text);
        Assert.True(overlay.GetComponent<Canvas>()!.sortingOrder >= 1000);
        UIButton close = overlay.closeButton!;
        Assert.False(close.gameObject.activeSelf);
        Assert.False(close.Click());
        Assert.False(overlay.Close());

        // After 1.5 of 3 seconds the label reads 2, not a truncated 1. The next 1.5 seconds reach
        // zero and reveal the button.
        rt.Frame(1.5f);
        Assert.Equal("2", overlay.countdownLabel.text);
        rt.Frame(1.5f);
        Assert.True(close.gameObject.activeInHierarchy);
        Assert.Equal(0, events);

        Assert.True(close.Click());
        Assert.Equal(1, callbacks);
        Assert.Equal(1, events);
        rt.Frame(0.1f);
        Assert.False(overlay.gameObject.Exists());
        Assert.True(AdService.IsRewardedVideoAvailable());
    }

    [Fact]
    public void The_overlay_survives_a_scene_load()
    {
        rt.Scenes.Register("Other", scene => _ = new GameObject("thing"));
        var window = new WindowAdService { countdownSeconds = 0 };
        // Called on the window itself, because AdService.current is still the fixture's fake.
        window.ShowRewardedVideo();
        rt.Scenes.LoadScene("Other");
        rt.Frame(0.1f);
        Assert.True(window.currentOverlay!.gameObject.Exists());
        Assert.True(window.currentOverlay.Close());
    }
}
