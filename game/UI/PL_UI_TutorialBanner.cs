using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;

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

        if (show && !ReferenceEquals(label.text, tutorial!.currentText))
        {
            label.text = tutorial.currentText;
        }
    }
}
