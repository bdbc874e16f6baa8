using System.Globalization;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// The match's reward on the game-over window: the money counting up from 0, what it was paid for, crystals
/// when a victory brought some, the player's coins, and "Double it", which plays a rewarded video and then
/// counts the reward up to twice as much. No button is shown while no video can be had (--no-ads).
/// </summary>
public class PL_UI_RewardPanel : Behaviour
{
    /// <summary>Pays the match and doubles it.</summary>
    public PL_MatchRewards rewards = null!;

    /// <summary>The reward, counting smoothly.</summary>
    public VariableUI_SmoothInt_Label rewardDisplay = null!;

    /// <summary>The player's coins, counting smoothly.</summary>
    public VariableUI_SmoothInt_Label walletDisplay = null!;

    /// <summary>What the reward was paid for.</summary>
    public UIRichLabel detailLabel = null!;

    /// <summary>"Double it".</summary>
    public UIButton doubleButton = null!;

    /// <summary>The player's coins (set when the scene is built).</summary>
    public Currency wallet = null!;

    private readonly VariableInt shownReward = new();
    private Action? __onDouble;
    private Action? __onDoubled;
    private bool isCounting;

    /// <inheritdoc />
    protected override void Awake()
    {
        rewardDisplay.SetVariable(shownReward);
        walletDisplay.SetVariable(wallet);
        doubleButton.onClick.Subscribe(__onDouble ??= Double);
        rewards.OnDoubled.Subscribe(__onDoubled ??= Doubled);
        doubleButton.gameObject.SetActive(false);
    }

    /// <summary>When the window opens after a match: pays it at once, so a run that leaves the window in the same frame is paid too.</summary>
    protected override void OnEnable()
    {
        if (rewards.isMatchOver)
        {
            detailLabel.text = Detail(rewards.Pay());

            // Shown at once, so the window's keyboard focus finds it among the buttons.
            doubleButton.gameObject.SetActive(rewards.isDoubleOffered);
        }
    }

    /// <summary>From the frame after the payment, once the displays have shown 0: counts up, and offers "Double it" while it can.</summary>
    protected override void Update()
    {
        if (!rewards.isPaid)
        {
            return;
        }

        if (!isCounting)
        {
            isCounting = true;
            shownReward.value = rewards.payout.money;
        }

        bool offered = rewards.isDoubleOffered;
        if (doubleButton.gameObject.activeSelf != offered)
        {
            doubleButton.gameObject.SetActive(offered);
        }
    }

    /// <summary>
    /// The parts of a payout as one line: "place +100, 3 knockouts +15, victory +50, +2 crystals"; the
    /// signs keep an amount from reading as a rank ("place 25").
    /// </summary>
    public static string Detail(PL_MatchPayout payout)
    {
        var parts = new List<string>(4) { string.Format(CultureInfo.InvariantCulture, "place +{0}", payout.placeMoney) };
        int knockouts = payout.knockoutMoney / PL_MatchPayout.MoneyPerKnockout;
        if (knockouts > 0)
        {
            parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} knockout{1} +{2}", knockouts, knockouts == 1 ? "" : "s", payout.knockoutMoney));
        }

        if (payout.winMoney > 0)
        {
            parts.Add(string.Format(CultureInfo.InvariantCulture, "victory +{0}", payout.winMoney));
        }

        if (payout.crystals > 0)
        {
            parts.Add(string.Format(CultureInfo.InvariantCulture, "<color=#7FE3FF>+{0} crystal{1}</color>", payout.crystals, payout.crystals == 1 ? "" : "s"));
        }

        return string.Join(", ", parts);
    }

    private void Double()
    {
        if (rewards.DoubleIt())
        {
            doubleButton.gameObject.SetActive(false);
        }
    }

    private void Doubled() => shownReward.value = rewards.payout.money * 2;
}
