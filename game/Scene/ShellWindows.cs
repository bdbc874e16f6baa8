/*
 * Builds the shell windows in code: a method creates a GameObject, attaches the window's
 * component, adds images and labels, and stores the buttons and labels in the component's fields.
 * Positions come from InterfaceLayout through Place and Button, while Row makes the lines of the
 * settings screen. BuildPause and BuildSettings also hand their window to PL_Pause, which opens
 * and closes it, so both must run before the player can pause. BuildGameOver returns nothing:
 * ShopInterface.Build finds that window by its component type and therefore has to run later. This
 * class attaches no click handlers.
 */
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.Settings;
using Korvel.Pelmora.UI.Layout;

namespace Korvel.Pelmora.Scene;

/// <summary>The windows around the match: pause menu, settings screen, game over, the tutorial banner and the level number.</summary>
internal static class ShellWindows
{
    private static readonly ColorRGBA Blue = new(0.18f, 0.55f, 0.95f);
    private static readonly ColorRGBA Green = new(0.18f, 0.72f, 0.35f);
    private static readonly ColorRGBA Grey = new(0.35f, 0.38f, 0.45f);
    private static readonly ColorRGBA Red = new(0.8f, 0.28f, 0.25f);
    /// <summary>
    /// With alpha 0.7 the match still shows faintly behind the pause and game-over windows.
    /// </summary>
    private static readonly ColorRGBA Dim = new(0.05f, 0.07f, 0.12f, 0.7f);

    /// <summary>An element at a named place of the layout table.</summary>
    public static GameObject Place(LayoutEntry entry, Transform parent, string? name = null)
    {
        // A null name falls back to the entry's own name, so callers pass one just where the
        // object should be called something else.
        GameObject go = GameObject.Create(name ?? entry.Name, parent);
        entry.Apply(go);
        return go;
    }

    /// <summary>A button at a named place of the layout table.</summary>
    public static UIButton Button(LayoutEntry entry, Transform parent, string name, string caption, ColorRGBA color)
    {
        // The two zero vectors are placeholders: entry.Apply sets the real place right after, as
        // it does in Place. The size is handed over here as well because the factory asks for it.
        UIButton button = UIFactory.Button(name, parent, Vec2.Zero, Vec2.Zero, entry.Size, caption, color);
        entry.Apply(button.gameObject);
        return button;
    }

    public static PL_UIWindow_Pause BuildPause(Transform parent, PL_Pause pause)
    {
        GameObject go = UIFactory.Stretched("PauseWindow", parent);
        PL_UIWindow_Pause window = go.AddComponent<PL_UIWindow_Pause>();
        FadesIn(go);
        // Takes presses, so nothing of the match below reacts while the menu is up.
        UIFactory.Image(go, Dim);
        UIFactory.Label(Place(InterfaceLayout.PauseTitle, go.transform), "Paused", 72, ColorRGBA.white);
        window.resumeButton = Button(InterfaceLayout.PauseResume, go.transform, "ResumeButton", "Resume", Green);
        window.restartButton = Button(InterfaceLayout.PauseRestart, go.transform, "RestartButton", "Restart level", Blue);
        window.settingsButton = Button(InterfaceLayout.PauseSettings, go.transform, "SettingsButton", "Settings", Blue);
        window.quitToStartButton = Button(InterfaceLayout.PauseQuitToStart, go.transform, "QuitToStartButton", "Quit to start screen", Grey);
        window.quitGameButton = Button(InterfaceLayout.PauseQuitGame, go.transform, "QuitGameButton", "Quit the game", Red);
        pause.window = window;
        return window;
    }

    /// <summary>
    /// Builds two groups of rows, the values and the keys, and records their controls in arrays
    /// that run parallel to the lists they come from.
    /// </summary>
    public static PL_UIWindow_Settings BuildSettings(Transform parent, PL_Pause pause)
    {
        GameObject go = UIFactory.Stretched("SettingsWindow", parent);
        PL_UIWindow_Settings window = go.AddComponent<PL_UIWindow_Settings>();
        FadesIn(go);
        UIFactory.Image(go, new ColorRGBA(0.06f, 0.08f, 0.13f, 0.93f));
        UIFactory.Label(Place(InterfaceLayout.SettingsTitle, go.transform), "Settings", 44, ColorRGBA.white);

        // Index i means the same setting in Kinds, valueButtons and valueLabels. The arrays are
        // sized from Kinds, so a new kind gets its row here without further code, provided RowName
        // and the layout can serve it.
        SettingKind[] kinds = PL_UIWindow_Settings.Kinds;
        window.valueButtons = new UIButton[kinds.Length];
        window.valueLabels = new UIRichLabel[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            (window.valueButtons[i], window.valueLabels[i]) = Row(go.transform, InterfaceLayout.SettingsRow(0, i), PL_UIWindow_Settings.RowName(kinds[i]));
        }

        // The title uses the enum member's name, so index 4 reads "Key: Toss". Renaming a
        // KeyAction member changes this text and also the preference key under which
        // GameSettingsFile stores the binding.
        KeyAction[] actions = KeyBindings.Actions;
        window.keyButtons = new UIButton[actions.Length];
        window.keyLabels = new UIRichLabel[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            (window.keyButtons[i], window.keyLabels[i]) = Row(go.transform, InterfaceLayout.SettingsRow(1, i), "Key: " + actions[i]);
        }

        window.resetKeysButton = Button(InterfaceLayout.SettingsResetKeys, go.transform, "ResetKeysButton", "Reset keys", Grey);
        window.backButton = Button(InterfaceLayout.SettingsBack, go.transform, "BackButton", "Back", Green);
        // PL_Pause.Back reads isOpened from this field before it looks at the pause state, so the
        // field is needed even when no match is paused.
        pause.settingsWindow = window;
        return window;
    }

    public static void BuildGameOver(Transform parent)
    {
        GameObject go = UIFactory.Stretched("GameOverWindow", parent);
        PL_UIWindow_GameOver window = go.AddComponent<PL_UIWindow_GameOver>();
        FadesIn(go);
        UIFactory.Image(go, Dim);
        // Title and rank start with victory values as initial content; the figures start empty.
        // The labels are kept in fields so that the texts can be replaced for the actual result.
        window.titleLabel = UIFactory.Label(Place(InterfaceLayout.GameOverTitle, go.transform, "Title"), PL_UIWindow_GameOver.VictoryText, 80, PL_UIWindow_GameOver.VictoryColor);
        window.rankLabel = UIFactory.Label(Place(InterfaceLayout.GameOverPlace, go.transform, "Rank"), "#1", 90, new ColorRGBA(1f, 0.85f, 0.3f));
        window.figuresLabel = UIFactory.Label(Place(InterfaceLayout.GameOverFigures, go.transform, "Figures"), "", 32, ColorRGBA.white, bold: false);
        window.retryButton = Button(InterfaceLayout.GameOverRetry, go.transform, "RetryButton", "RETRY", Green);
        window.continueButton = Button(InterfaceLayout.GameOverContinue, go.transform, "ContinueButton", "CONTINUE", Blue);
    }

    /// <summary>
    /// The component sits on the outer object and the visible part in a child. Hiding the child
    /// leaves the banner's own object active, so the component can show it again.
    /// </summary>
    public static void BuildTutorialBanner(Transform parent, PL_MainController mc)
    {
        GameObject go = Place(InterfaceLayout.TutorialBanner, parent);
        PL_UI_TutorialBanner banner = go.AddComponent<PL_UI_TutorialBanner>();
        banner.mc = mc;
        GameObject content = UIFactory.Stretched("Content", go.transform);
        // The banner lies over the match, so its background must let presses through to what is
        // below.
        UIFactory.Image(content, new ColorRGBA(0.05f, 0.07f, 0.12f, 0.72f), 20f).raycastTarget = false;
        GameObject text = UIFactory.Stretched("Text", content.transform);
        banner.label = UIFactory.Label(text, "", 30, ColorRGBA.white);
        banner.content = content;
        // Starts hidden; the text is a child of this object and disappears with it.
        content.SetActive(false);
    }

    /// <summary>
    /// Component and label share one object. The label begins with the text for 1, and mc gives the
    /// component its access to the running game.
    /// </summary>
    public static void LevelLabel(LayoutEntry entry, Transform parent, PL_MainController mc, float size)
    {
        GameObject go = Place(entry, parent);
        PL_UI_LevelLabel level = go.AddComponent<PL_UI_LevelLabel>();
        level.mc = mc;
        level.label = UIFactory.Label(go, PL_UI_LevelLabel.Text(1), size, new ColorRGBA(1f, 1f, 1f, 0.95f));
    }

    /// <summary>Makes a window fade in each time it opens.</summary>
    public static void FadesIn(GameObject window)
    {
        // Leaves isCover at its default, which is what separates a window's fade from the one made
        // in Cover.
        PL_UI_Fade fade = window.AddComponent<PL_UI_Fade>();
        fade.group = window.AddComponent<CanvasGroup>();
    }

    /// <summary>A black cover over everything that fades out as the scene starts, so a new level never cuts in.</summary>
    public static void Cover(Transform parent)
    {
        // Later siblings draw on top, so call this after the other children of the same parent
        // have been created.
        GameObject go = UIFactory.Stretched("FadeCover", parent);
        // The cover spans the whole parent, so without this it would swallow presses for as long
        // as it is there.
        UIFactory.Image(go, new ColorRGBA(0f, 0f, 0f, 1f)).raycastTarget = false;
        PL_UI_Fade fade = go.AddComponent<PL_UI_Fade>();
        fade.group = go.AddComponent<CanvasGroup>();
        fade.isCover = true;
    }

    /// <summary>
    /// Makes one settings line, with its name on the left and a button on the right, and returns
    /// the button with its caption. The caption is empty, so the window has to fill in the current
    /// value.
    /// </summary>
    private static (UIButton button, UIRichLabel caption) Row(Transform parent, LayoutEntry entry, string name)
    {
        GameObject row = Place(entry, parent);
        UIFactory.Image(row, new ColorRGBA(1f, 1f, 1f, 0.06f), 10f).raycastTarget = false;
        // The name takes 55% of the width from x = 14 and the button 40%, ending 4 before the
        // right edge. In a row 400 wide the name covers 14 to 234 and the button 236 to 396. The
        // gap is 5% of the width minus 18, so below a width of 360 the two overlap.
        GameObject label = UIFactory.Element("Name", row.transform, new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(14, 0), new Vec2(entry.Size.X * 0.55f, entry.Size.Y));
        UIFactory.Label(label, name, 24, ColorRGBA.white, bold: false, alignment: TextAlignment.Left);
        var buttonSize = new Vec2(entry.Size.X * 0.4f, entry.Size.Y - 6);
        // The button is placed by its centre, hence the half width in the offset. Being 6 lower
        // than the row, it leaves 3 free above and below.
        UIButton button = UIFactory.Button("Value", row.transform, new Vec2(1f, 0.5f), new Vec2(-4 - (buttonSize.X / 2), 0), buttonSize, "", Blue);
        UIRichLabel caption = button.GetComponentInChildren<UIRichLabel>(includeInactive: true)!;
        caption.fontSize = 22;
        return (button, caption);
    }
}
