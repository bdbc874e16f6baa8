using System.Text.Json;
using Korvel.Pelmora.UI.Layout;

namespace EndToEnd.Tests;

/// <summary>One run of Data/shop.script, started only when a test of the class runs.</summary>
public sealed class ShopRun : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-e2e-shop-").FullName;
    private readonly Lazy<PelmoraRun> run;

    public ShopRun()
    {
        run = new Lazy<PelmoraRun>(() => PelmoraRun.Start(folder, display: 301, script: "shop.script"));
    }

    public PelmoraRun Run => run.Value;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("PELMORA_E2E_KEEP") != "1")
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// The reward loop in the real window at 1280x720: the game-over window's reward counting up, "Double it"
/// through the advert overlay, the shop reached from the start window, the cheapest skin bought and worn
/// by the crowd in the next match.
/// </summary>
public sealed class RewardAndShopTests(ShopRun shop) : IClassFixture<ShopRun>
{
    // The reward panel's slot: the reward line at its top left, "Double it" at its right.
    private static readonly Region Slot = Region.Of(InterfaceLayout.GameOverRewardSlot);
    private static readonly Region RewardLine = new(Slot.Left, Slot.Top, Slot.Right - 220, Slot.Top + 52);
    private static readonly Region DoubleButton = new(Slot.Right - 185, Slot.Top + 22, Slot.Right - 15, Slot.Bottom - 22);

    // The lemon shirt's card: the first of the skins' row, under its heading.
    private static readonly Region Grid = Region.Of(InterfaceLayout.ShopGrid);
    private static readonly Region LemonCard = new(Grid.Left + 8, Grid.Top + 40, Grid.Left + 172, Grid.Top + 136);

    // The torso of the player's crowd of one, in the middle of the view, below the leader's halo.
    private static readonly Region Crowd = new(615, 326, 665, 348);

    private static bool Purple(Rgb c) => c.R > 120 && c.B > 170 && c.G < 120;

    private static bool WornGreen(Rgb c) => c.G > 120 && c.G > c.R + 60 && c.G > c.B + 40;

    private static void AssertShare(PngImage shot, Region r, Func<Rgb, bool> test, float atLeast, float atMost, string what) =>
        Pixels.AssertShare(shot, r, test, atLeast, atMost, what);

    [XvfbFact]
    public void The_script_runs_to_its_end_and_every_click_finds_its_button()
    {
        PelmoraRun run = shop.Run;

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        Assert.DoesNotContain("pelmora:", run.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void The_reward_counts_up_on_the_game_over_window_and_double_it_is_offered()
    {
        PngImage counting = shop.Run.Shot("counting");
        PngImage paid = shop.Run.Shot("paid");

        AssertShare(paid, RewardLine, Pixels.Yellow, 0.05f, 0.8f, "the reward line");
        float changed = Pixels.ChangedShare(counting, paid, RewardLine, tolerance: 30);
        Assert.True(changed > 0.01f, $"the reward line did not change while counting ({changed:P1})");
        AssertShare(paid, DoubleButton, Purple, 0.5f, 1f, "Double it");
    }

    [XvfbFact]
    public void Double_it_shows_the_advert_overlay_and_then_the_reward_grows_and_the_button_is_gone()
    {
        PngImage paid = shop.Run.Shot("paid");
        PngImage advert = shop.Run.Shot("advert");
        PngImage doubled = shop.Run.Shot("doubled");

        Assert.True(Pixels.MeanLuma(advert, new Region(0, 0, 1280, 720)) < 40f, "the overlay covers the window");
        AssertShare(advert, new Region(395, 210, 885, 270), Pixels.White, 0.1f, 0.8f, "'Rewarded video'");
        float changed = Pixels.ChangedShare(paid, doubled, RewardLine, tolerance: 30);
        Assert.True(changed > 0.01f, $"the reward line did not change after the video ({changed:P1})");
        AssertShare(doubled, DoubleButton, Purple, 0f, 0.02f, "Double it after the video");
    }

    [XvfbFact]
    public void The_shop_sells_the_skin_shows_it_worn_and_saves_it()
    {
        PngImage before = shop.Run.Shot("shop");
        PngImage after = shop.Run.Shot("bought");

        AssertShare(before, LemonCard, WornGreen, 0f, 0.05f, "the locked card");
        AssertShare(after, LemonCard, WornGreen, 0.4f, 1f, "the worn card");

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(shop.Run.Folder, "data", "prefs.json")));
        JsonElement entries = prefs.RootElement.GetProperty("entries");
        Assert.Equal(1, entries.GetProperty("Pelmora_Shop_skin_lemon").GetProperty("value").GetInt32());
        Assert.Equal("skin_lemon", entries.GetProperty("Pelmora_Look_Skin").GetProperty("value").GetString());
    }

    [XvfbFact]
    public void In_the_next_match_the_crowd_wears_the_skin()
    {
        AssertShare(shop.Run.Shot("plain"), Crowd, Pixels.Yellow, 0f, 0.002f, "the crowd before the purchase");
        AssertShare(shop.Run.Shot("skin"), Crowd, Pixels.Yellow, 0.01f, 0.5f, "the crowd in its lemon shirt");
    }
}
