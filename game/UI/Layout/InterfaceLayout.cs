namespace Korvel.Pelmora.UI.Layout;

/// <summary>
/// The interface's places, by window, as named entries. The scene builds its windows from them, and
/// the layout test and the end-to-end test read the same entries, so moving an element is one edit here.
/// Canvas units on a 1280x720 reference canvas; the program scales the canvas to the window.
/// </summary>
public static class InterfaceLayout
{
    /// <summary>The canvas size the entries are written for.</summary>
    public static readonly Vec2 Reference = new(1280, 720);

    /// <summary>
    /// The narrowest canvas, as a share of the reference width, before the window's width rather than its
    /// height sets the scale: on a portrait window the widest element still fits.
    /// </summary>
    public const float NarrowestShare = 0.78f;

    // Start window. The bottom corners are kept for buttons that other screens add.
    public static readonly LayoutEntry StartTitle = new("StartTitle", UiAnchor.Top, new(900, 100), new(0, 20));
    public static readonly LayoutEntry StartLevel = new("StartLevel", UiAnchor.Top, new(400, 48), new(0, 122));
    public static readonly LayoutEntry StartHint = new("StartHint", UiAnchor.Bottom, new(960, 48), new(0, 184));
    public static readonly LayoutEntry StartPlay = new("StartPlay", UiAnchor.Bottom, new(320, 110), new(0, 56));
    public static readonly LayoutEntry StartSettings = new("StartSettings", UiAnchor.BottomRight, new(240, 72), new(30, 40));
    public static readonly LayoutEntry StartShopSlot = new("StartShopSlot", UiAnchor.BottomLeft, new(240, 72), new(30, 40));

    // The match's heads-up display.
    public const float RankRowPitch = 52, RankRowHeight = 46;
    public const int RankVisibleRows = 3;

    /// <summary>The rank board's three places; the player's row, when lower, shows in a fourth slot below.</summary>
    public static readonly LayoutEntry RankBoardMask = new("RankBoardMask", UiAnchor.TopLeft, new(380, RankVisibleRows * RankRowPitch), new(20, 20));
    public static readonly LayoutEntry Timer = new("Timer", UiAnchor.TopRight, new(200, 70), new(20, 20));
    public static readonly LayoutEntry Toss = new("Toss", UiAnchor.BottomRight, new(200, 200), new(50, 20));

    /// <summary>The rank board with the player's own slot below its three places.</summary>
    public static LayoutEntry RankBoard(float uiScale = 1f) => Scaled(RankBoardMask, uiScale) with
    {
        Name = "RankBoard",
        Size = new Vec2(380, (RankVisibleRows * RankRowPitch) + RankRowHeight) * uiScale,
    };

    /// <summary>The level number, under the timer.</summary>
    public static LayoutEntry MatchLevel(float uiScale = 1f) =>
        new("MatchLevel", UiAnchor.TopRight, new Vec2(200, 40) * uiScale, new(Timer.Margin.X, Timer.Margin.Y + (Timer.Size.Y * uiScale) + 6));

    /// <summary>
    /// The tutorial's instruction: under the start window's title and level, above the player's crowd.
    /// The tutorial hides the rank board and the timer, so the banner has the top to itself.
    /// </summary>
    public static readonly LayoutEntry TutorialBanner = new("TutorialBanner", UiAnchor.Top, new(620, 88), new(0, 200));

    /// <summary>An entry grown about its anchor, as the HUD's elements grow with the UI scale.</summary>
    public static LayoutEntry Scaled(LayoutEntry entry, float uiScale) => entry with { Size = entry.Size * uiScale };

    /// <summary>Where the follow camera keeps the player's crowd: no text goes there.</summary>
    public static readonly LayoutEntry PlayerCrowd = new("PlayerCrowd", UiAnchor.Center, new(300, 150), new(0, -45));

    /// <summary>Side of a crowd badge on a reference-sized canvas; smaller canvases shrink it.</summary>
    public const float BadgeSize = 64;

    // Pause menu.
    public static readonly LayoutEntry PauseTitle = new("PauseTitle", UiAnchor.Center, new(600, 100), new(0, 260));
    public static readonly LayoutEntry PauseResume = PauseButton("PauseResume", 0);
    public static readonly LayoutEntry PauseRestart = PauseButton("PauseRestart", 1);
    public static readonly LayoutEntry PauseSettings = PauseButton("PauseSettings", 2);
    public static readonly LayoutEntry PauseQuitToStart = PauseButton("PauseQuitToStart", 3);
    public static readonly LayoutEntry PauseQuitGame = PauseButton("PauseQuitGame", 4);

    // Game-over window, centred like the menus. The slot between the figures and the buttons is kept for a reward panel.
    public static readonly LayoutEntry GameOverTitle = new("GameOverTitle", UiAnchor.Center, new(500, 100), new(0, 274));
    public static readonly LayoutEntry GameOverPlace = new("GameOverPlace", UiAnchor.Center, new(400, 100), new(0, 174));
    public static readonly LayoutEntry GameOverFigures = new("GameOverFigures", UiAnchor.Center, new(560, 210), new(0, 15));
    public static readonly LayoutEntry GameOverRewardSlot = new("GameOverRewardSlot", UiAnchor.Center, new(560, 84), new(0, -138));
    public static readonly LayoutEntry GameOverRetry = new("GameOverRetry", UiAnchor.Center, new(300, 96), new(-170, -272));
    public static readonly LayoutEntry GameOverContinue = new("GameOverContinue", UiAnchor.Center, new(300, 96), new(170, -272));
    public static readonly LayoutEntry GameOverContinueAlone = new("GameOverContinueAlone", UiAnchor.Center, new(300, 96), new(0, -272));

    /// <summary>The player's coins on the game-over window, in the corner where the shop shows them.</summary>
    public static readonly LayoutEntry GameOverWallet = new("GameOverWallet", UiAnchor.TopRight, new(220, 40), new(20, 12));

    // Shop window: its bar; the cards hang from the centre below it (game/Scene/ShopInterface.cs).
    public static readonly LayoutEntry ShopTitle = new("ShopTitle", UiAnchor.Top, new(240, 70), new(0, 14));
    public static readonly LayoutEntry ShopBack = new("ShopBack", UiAnchor.TopLeft, new(180, 64), new(20, 18));
    public static readonly LayoutEntry ShopCoins = new("ShopCoins", UiAnchor.TopRight, new(300, 42), new(24, 12));
    public static readonly LayoutEntry ShopCrystals = new("ShopCrystals", UiAnchor.TopRight, new(300, 34), new(24, 54));

    /// <summary>The shop's cards: four rows (one a kind, a heading over each) of up to five, hung from the centre.</summary>
    public static readonly LayoutEntry ShopGrid = new("ShopGrid", UiAnchor.Center, new(932, 594), new(0, -33));

    // Settings screen: two columns of rows and the buttons under them.
    public const int SettingsRowsPerColumn = 12;
    public const float SettingsRowHeight = 40, SettingsRowPitch = 45, SettingsColumnWidth = 470;
    // Centred, so that a tall window keeps the screen together in its middle.
    public static readonly LayoutEntry SettingsTitle = new("SettingsTitle", UiAnchor.Center, new(600, 56), new(0, 322));
    public static readonly LayoutEntry SettingsBack = new("SettingsBack", UiAnchor.Center, new(260, 64), new(150, -314));
    public static readonly LayoutEntry SettingsResetKeys = new("SettingsResetKeys", UiAnchor.Center, new(260, 64), new(-150, -314));

    /// <summary>
    /// The windows and, for a UI scale, the entries in each that must not overlap one another or leave
    /// the screen. The HUD's corner elements grow with the UI scale; the menus keep their size.
    /// </summary>
    public static (string window, LayoutEntry[] entries)[] Windows(float uiScale = 1f) =>
    [
        ("Start", [StartTitle, StartLevel, StartHint, StartPlay, StartSettings, StartShopSlot]),
        ("Game", [RankBoard(uiScale), Scaled(Timer, uiScale), MatchLevel(uiScale), Scaled(Toss, uiScale)]),
        ("Tutorial", [MatchLevel(uiScale), Scaled(Toss, uiScale), TutorialBanner, PlayerCrowd]),

        // The start window lies over the tutorial's display until play begins: title, level and banner share the top.
        ("StartOverTutorial", [StartTitle, StartLevel, StartHint, StartPlay, StartSettings, StartShopSlot, TutorialBanner, PlayerCrowd]),
        ("Pause", [PauseTitle, PauseResume, PauseRestart, PauseSettings, PauseQuitToStart, PauseQuitGame]),
        ("GameOver", [GameOverTitle, GameOverPlace, GameOverFigures, GameOverRewardSlot, GameOverWallet, GameOverRetry, GameOverContinue]),
        ("Shop", [ShopTitle, ShopBack, ShopCoins, ShopCrystals, ShopGrid]),
        ("Settings", SettingsEntries()),
    ];

    /// <summary>The entries of the HUD that crowd badges keep out of.</summary>
    public static LayoutEntry[] BadgeKeepOut(float uiScale = 1f) =>
        [RankBoard(uiScale), Scaled(Timer, uiScale), MatchLevel(uiScale), Scaled(Toss, uiScale), TutorialBanner];

    /// <summary>A settings row: column 0 or 1, row from the top.</summary>
    public static LayoutEntry SettingsRow(int column, int row) => new(
        "SettingsRow" + column + "_" + row,
        UiAnchor.Center,
        new(SettingsColumnWidth, SettingsRowHeight),
        new((column == 0 ? -1 : 1) * ((SettingsColumnWidth / 2) + 10), 266 - (row * SettingsRowPitch)));

    /// <summary>
    /// The canvas for a window of that many pixels: pixels per canvas unit and the canvas size. The
    /// reference height fills the window's height unless the canvas would get narrower than
    /// <see cref="NarrowestShare"/> of the reference width. (The UI scale grows elements, not the canvas.)
    /// </summary>
    public static (float scale, Vec2 size) Fit(Vec2 window)
    {
        if (window.X <= 0f || window.Y <= 0f)
        {
            return (1f, window);
        }

        float scale = MathF.Min(window.Y / Reference.Y, window.X / (Reference.X * NarrowestShare));
        return (scale, window / scale);
    }

    /// <summary>An entry's rectangle in window pixels, origin at the top left: x, y, width, height.</summary>
    public static (float x, float y, float width, float height) Pixels(LayoutEntry entry, Vec2 window)
    {
        (float scale, Vec2 size) = Fit(window);
        (float x, float y, float w, float h) = entry.Rect(size);
        return (x * scale, (size.Y - y - h) * scale, w * scale, h * scale);
    }

    private static LayoutEntry PauseButton(string name, int index) =>
        new(name, UiAnchor.Center, new(420, 74), new(0, 150 - (index * 90)));

    private static LayoutEntry[] SettingsEntries()
    {
        var list = new List<LayoutEntry> { SettingsTitle, SettingsBack, SettingsResetKeys };
        for (int row = 0; row < SettingsRowsPerColumn; row++)
        {
            list.Add(SettingsRow(0, row));
        }

        for (int row = 0; row < KeyRows; row++)
        {
            list.Add(SettingsRow(1, row));
        }

        return list.ToArray();
    }

    /// <summary>Rows of the right column: one per key binding.</summary>
    public const int KeyRows = 6;
}
