using Korvel.Engine.Input;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora.Settings;

namespace Korvel.Pelmora;

/// <summary>The tutorial's instruction in screen space: a banner near the top that shows the current step's text.</summary>
public class PL_UI_TutorialBanner : Behaviour
{
    /// <summary>The main controller (set by the scene).</summary>
    public PL_MainController mc = null!;

    /// <summary>The banner's background and text, shown only in the tutorial.</summary>
    public GameObject content = null!;

    /// <summary>The instruction.</summary>
    public UIRichLabel label = null!;

    private string? source;
    private Key tossKey;

    /// <summary>A step's text with the default toss key's name replaced by the one the player bound.</summary>
    public static string WithBoundKeys(string text, Key toss)
    {
        ArgumentNullException.ThrowIfNull(text);
        Key standard = KeyBindings.DefaultFor(KeyAction.Toss);
        return toss == standard ? text : text.Replace(standard.ToString(), toss.ToString(), StringComparison.Ordinal);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        PL_TutorialLevel? tutorial = mc.Exists() && mc.levelsController.Exists() ? mc.levelsController.level as PL_TutorialLevel : null;
        GameStateEnum state = mc.Exists() ? mc.gameState.state : GameStateEnum.None;
        bool show = tutorial.Exists() && state is GameStateEnum.Start or GameStateEnum.Game && !mc.pause.isPaused;
        if (content.activeSelf != show)
        {
            content.SetActive(show);
        }

        Key toss = GameSettings.Current.keys[KeyAction.Toss];
        if (show && (!ReferenceEquals(source, tutorial!.currentText) || toss != tossKey))
        {
            // Rebuilt only when the step or the binding changed.
            source = tutorial.currentText;
            tossKey = toss;
            label.text = WithBoundKeys(source, toss);
        }
    }
}
