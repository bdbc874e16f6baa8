/*
 * Loads the game scene and compares where its named elements land with the rectangles
 * InterfaceLayout gives for the same screen. The constructor writes a folder with one level,
 * registers the game on it and runs a few frames, so each case starts with the scene loaded. A
 * test then picks a screen size, may change the UI scale and game state, builds a layout through
 * Layout and hands each element to Check. The UI scale sits in shared settings, so Dispose puts it
 * back.
 */
using System.Numerics;
using Korvel.Desktop.Interface;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Settings;
using Korvel.Pelmora.UI.Layout;

namespace Desktop.Tests.Interface;

/// <summary>The game's scene, laid out as the program lays it out, puts its elements where the layout table says.</summary>
[Collection(Desktop.Tests.Platform.SettingsCollection.Name)]
public sealed class SceneLayoutTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    /// <summary>
    /// Read in a field initialiser, so it is taken before the constructor body registers the game
    /// and before a test changes the scale.
    /// </summary>
    private readonly float savedScale = GameSettings.Current.uiScale;
    private readonly string levels = Directory.CreateTempSubdirectory("pelmora-layout-").FullName;

    public SceneLayoutTests()
    {
        // A match level, not the tutorial, which hides the timer and the board.
        File.WriteAllText(
            Path.Combine(levels, "Level1.json"),
            """{ "arena": [30, 30], "loners": [[-4, 4], [4, 4]], "itemSpawnPoints": [[0, 8]], "isCustomCountBots": true, "customCountBots": 1 }""");
        PelmoraGame.Register(rt, new GameOptions { LevelsFolder = levels });
        rt.Scenes.LoadScene(PelmoraGame.SceneName);
        rt.AdvanceFrames(5);
    }

    public void Dispose()
    {
        GameSettings.Current.uiScale = savedScale;
        rt.Dispose();
        // Deleted last, after the runtime that was given this folder is disposed.
        Directory.Delete(levels, recursive: true);
    }

    private PL_MainController Main => EngineObject.FindObjectOfType<PL_MainController>()!;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(720, 1280)]
    public void The_start_window_follows_the_table(int width, int height)
    {
        var screen = new Vector2(width, height);
        CanvasLayout layout = Layout(screen);

        Check(layout, "Title", InterfaceLayout.StartTitle, screen);
        Check(layout, "StartLevel", InterfaceLayout.StartLevel, screen);
        Check(layout, "PlayButton", InterfaceLayout.StartPlay, screen);
        Check(layout, "SettingsButton", InterfaceLayout.StartSettings, screen);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_match_display_follows_the_table_at_a_ui_scale(float uiScale)
    {
        var screen = new Vector2(1280, 720);
        // Set before the match starts, and frames are run after the switch, so the display is
        // measured with this scale in effect.
        GameSettings.Current.uiScale = uiScale;
        Main.SetGameState(GameStateEnum.Game);
        rt.AdvanceFrames(2);
        CanvasLayout layout = Layout(screen);

        Check(layout, "TossButton", InterfaceLayout.Scaled(InterfaceLayout.Toss, uiScale), screen);
        Check(layout, "Timer", InterfaceLayout.Scaled(InterfaceLayout.Timer, uiScale), screen);
        // MatchLevel takes the scale itself, where the other entries go through Scaled.
        Check(layout, "MatchLevel", InterfaceLayout.MatchLevel(uiScale), screen);
        Check(layout, "RankBoard", InterfaceLayout.Scaled(InterfaceLayout.RankBoardMask, uiScale), screen);
    }

    private CanvasLayout Layout(Vector2 screen)
    {
        var layout = new CanvasLayout();
        layout.Build(Main.uiController.GetComponent<Canvas>()!, screen);
        return layout;
    }

    private static void Check(CanvasLayout layout, string name, LayoutEntry entry, Vector2 screen)
    {
        int index = -1;
        // The loop ends at the first match, so if two objects share a name, the first in layout
        // order is measured.
        for (int i = 0; i < layout.Count && index < 0; i++)
        {
            if (layout[i].Object.name == name)
            {
                index = i;
            }
        }

        Assert.True(index >= 0, name + " is not laid out");
        UiRect b = layout[index].Bounds;
        // Canvas y grows upwards, so the upper left corner is X with Top; CanvasToScreen turns it
        // into screen pixels.
        Vector2 topLeft = layout.CanvasToScreen(new Vector2(b.X, b.Top));
        (float x, float y, float w, float h) = InterfaceLayout.Pixels(entry, screen);
        // Position and size may each be off by less than one pixel. Width and height are still in
        // canvas units, so they are multiplied by the layout's scale: at a scale of 0.5, a width
        // of 200 is compared as 100.
        Assert.True(
            MathF.Abs(topLeft.X - x) < 1f && MathF.Abs(topLeft.Y - y) < 1f && MathF.Abs((b.Width * layout.Scale) - w) < 1f && MathF.Abs((b.Height * layout.Scale) - h) < 1f,
            $"{name}: laid out at ({topLeft.X:0.#},{topLeft.Y:0.#} {b.Width * layout.Scale:0.#}x{b.Height * layout.Scale:0.#}), the table says ({x:0.#},{y:0.#} {w:0.#}x{h:0.#})");
    }
}
