using System.Globalization;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>The game-over window: the player's final rank and the continue button that reloads the game scene.</summary>
public class PL_UIWindow_GameOver : PL_UIWindow
{
    [SerializeField]
    private UIButton btn_continue = null!;

    [SerializeField]
    private UIRichLabel textVar_Rank = null!;

    /// <summary>The line under the rank that names the rule that decided the match (set by the scene; may be absent).</summary>
    public UIRichLabel? noteLabel;

    /// <summary>The continue button (set by the scene).</summary>
    public UIButton continueButton
    {
        get => btn_continue;
        set => btn_continue = value;
    }

    /// <summary>The rank label (set by the scene).</summary>
    public UIRichLabel rankLabel
    {
        get => textVar_Rank;
        set => textVar_Rank = value;
    }

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        btn_continue.onClick.Subscribe(Continue);
    }

    private void Continue()
    {
        PL_Level? level = mc.levelsController.level;
        level.TryDo(l => Destroy(l.gameObject));
        SceneLoader.LoadScene(PelmoraGame.SceneName, PelmoraGame.SceneName, true);
    }

    /// <inheritdoc />
    public override void Open()
    {
        base.Open();
        PL_GameOver verdict = mc.gameOver;
        int place = verdict.verdictPlace >= 0 ? verdict.verdictPlace : mc.uiController.window_Game.groupsRanks.playerRank;
        textVar_Rank.text = string.Format(CultureInfo.InvariantCulture, "#{0}", place + 1);
        if (noteLabel.Exists())
        {
            noteLabel.text = verdict.verdictNote;
        }
    }
}
