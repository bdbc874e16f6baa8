using Korvel.Engine.Events;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// Pays the match once, when its game-over window shows it, and doubles the money once after a rewarded
/// video. The level is taken at the verdict, before a win moves the progress on.
/// </summary>
public class PL_MatchRewards : Behaviour, IController
{
    private PL_MainController? mc;
    private Action? __onVideoShown;
    private bool isVideoAsked;
    private int levelAtVerdict;

    /// <summary>The payout, once paid.</summary>
    public PL_MatchPayout payout { get; private set; }

    /// <summary>True once the match has been paid.</summary>
    public bool isPaid { get; private set; }

    /// <summary>True once the money has been doubled.</summary>
    public bool isDoubled { get; private set; }

    /// <summary>Raised after the money was doubled.</summary>
    public readonly Event OnDoubled = new();

    /// <summary>True while "Double it" can be offered: paid, not doubled, some money, and adverts on with a video ready.</summary>
    public bool isDoubleOffered => isPaid && !isDoubled && !isVideoAsked && payout.money > 0 && AdService.IsRewardedVideoAvailable();

    /// <summary>True once the match is over (the game state is GameOver).</summary>
    public bool isMatchOver => mc is not null && mc.gameState.state == GameStateEnum.GameOver;

    /// <inheritdoc />
    public void Init(MainController mainController) => mc = (PL_MainController)mainController;

    /// <summary>On GameOver: notes the level the match was played on.</summary>
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        if (state == GameStateEnum.GameOver && mc is not null)
        {
            levelAtVerdict = mc.levelsController.currentLevel;
        }
    }

    /// <summary>Pays the match from its figures (the place fixed at the verdict, as the game-over window shows it); later calls return the same payout.</summary>
    public PL_MatchPayout Pay()
    {
        if (isPaid)
        {
            return payout;
        }

        if (mc is null)
        {
            throw new InvalidOperationException($"{nameof(PL_MatchRewards)}: Init has not run");
        }

        // The place fixed at the verdict, as the game-over window shows it; the board may have moved since.
        int place = mc.gameOver.verdictPlace >= 0 ? mc.gameOver.verdictPlace : mc.uiController.window_Game.groupsRanks.playerRank;
        int knockouts = mc.matchStats.knockedOut;
        int level = levelAtVerdict > 0 ? levelAtVerdict : mc.levelsController.currentLevel;
        return Pay(PL_MatchPayout.For(place, knockouts, mc.gameOver.IsWinType(mc.gameOver.result), level));
    }

    /// <summary>Pays a given payout once; later calls return the first.</summary>
    public PL_MatchPayout Pay(PL_MatchPayout paid)
    {
        if (isPaid)
        {
            return payout;
        }

        if (mc is null)
        {
            throw new InvalidOperationException($"{nameof(PL_MatchRewards)}: Init has not run");
        }

        isPaid = true;
        payout = paid;
        Add(mc.currencies.money, paid.money);
        Add(mc.currencies.crystals, paid.crystals);
        return payout;
    }

    /// <summary>Asks for a rewarded video; when it has been shown the money is paid a second time. False when not offered.</summary>
    public bool DoubleIt()
    {
        if (!isDoubleOffered)
        {
            return false;
        }

        isVideoAsked = true;
        AdService.ShowRewardedVideo(__onVideoShown ??= VideoShown);
        return true;
    }

    private void VideoShown()
    {
        if (isDoubled || !this.Exists() || mc is null)
        {
            return;
        }

        isDoubled = true;
        Add(mc.currencies.money, payout.money);
        OnDoubled.Raise();
    }

    private static void Add(Currency currency, int amount)
    {
        if (amount != 0)
        {
            currency.value = (int)Math.Min((long)currency.value + amount, int.MaxValue);
        }
    }
}
