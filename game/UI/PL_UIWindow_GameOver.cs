using System.Globalization;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora.UI.Layout;

namespace Korvel.Pelmora;

/// <summary>
/// The game-over window: the verdict ("Victory!", "Defeated" or "Time's up") in its colour, the player's
/// place, the match's figures, and Continue after a win, Retry and Continue after a loss.
/// </summary>
public class PL_UIWindow_GameOver : PL_UIWindow
{
    /// <summary>The verdict after a win.</summary>
    public const string VictoryText = "Victory!";

    /// <summary>The verdict after the player's crowd was wiped out.</summary>
    public const string DefeatedText = "Defeated";

    /// <summary>The verdict after the clock ran out with the player's crowd not first.</summary>
    public const string TimeUpText = "Time's up";

    /// <summary>Colour of each verdict.</summary>
    public static readonly ColorRGBA VictoryColor = new(1f, 0.85f, 0.3f), DefeatedColor = new(0.95f, 0.32f, 0.3f), TimeUpColor = new(1f, 0.6f, 0.2f);

    [SerializeField]
    private UIButton btn_continue = null!;

    [SerializeField]
    private UIRichLabel textVar_Rank = null!;

    /// <summary>Plays the level again at once; shown after a loss.</summary>
    public UIButton retryButton = null!;

    /// <summary>The verdict.</summary>
    public UIRichLabel titleLabel = null!;

    /// <summary>The match's figures, one a line.</summary>
    public UIRichLabel figuresLabel = null!;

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

    /// <summary>The verdict's text for a result, knowing whether the player's crowd still stands.</summary>
    public static (string text, ColorRGBA color) Verdict(GameOverType result, bool playerStands) => result switch
    {
        GameOverType.Win => (VictoryText, VictoryColor),
        _ when playerStands => (TimeUpText, TimeUpColor),
        _ => (DefeatedText, DefeatedColor),
    };

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        btn_continue.onClick.Subscribe(Continue);
        retryButton.onClick.Subscribe(Retry);
    }

    private void Continue() => mc.pause.QuitToStart();

    private void Retry() => mc.pause.RestartLevel();

    /// <inheritdoc />
    public override void Open()
    {
        base.Open();
        // The place fixed at the verdict: the board may have moved during the delay.
        PL_GameOver verdict = mc.gameOver;
        int place = (verdict.verdictPlace >= 0 ? verdict.verdictPlace : mc.uiController.window_Game.groupsRanks.playerRank) + 1;
        textVar_Rank.text = string.Format(CultureInfo.InvariantCulture, "#{0}", place);
        bool win = mc.gameOver.result == GameOverType.Win;
        (string text, ColorRGBA color) = Verdict(mc.gameOver.result, mc.groupsController.playerGroup.isHavePersons);
        titleLabel.text = text;
        titleLabel.color = color;
        PL_MatchStats s = mc.matchStats;
        int total = (int)MathF.Round(s.seconds);
        // The place stands large under the verdict; the figures say only what it does not.
        figuresLabel.text = string.Format(
            CultureInfo.InvariantCulture,
            "Time {0}:{1:00}\nRecruited {2}\nKnocked out {3}\nLargest crowd {4}",
            total / 60,
            total % 60,
            s.recruited,
            s.knockedOut,
            s.largestCrowd);
        if (verdict.verdictNote.Length > 0)
        {
            figuresLabel.text += "\n" + char.ToUpperInvariant(verdict.verdictNote[0]) + verdict.verdictNote[1..];
        }

        retryButton.gameObject.SetActive(!win);
        (win ? InterfaceLayout.GameOverContinueAlone : InterfaceLayout.GameOverContinue).Apply(btn_continue.gameObject);
    }
}
