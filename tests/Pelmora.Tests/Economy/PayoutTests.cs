/*
 * Checks the payout arithmetic for a finished match as a pure calculation, and the text line that
 * the reward panel builds from its result.
 */
using Korvel.Pelmora;

namespace Pelmora.Tests.Economy;

public sealed class PayoutTests
{
    /// <summary>
    /// Second row: first place 100, four knockouts at 5 make 20, victory 50, so 170, and level 3
    /// adds 2 crystals. 500 knockouts earn no more than 200 (350 - 100 - 50), -3 earn nothing, and
    /// level 0 gives no crystals.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 1, 150, 0)]
    [InlineData(0, 4, true, 3, 170, 2)]
    [InlineData(0, 0, false, 3, 100, 0)]
    [InlineData(1, 0, false, 3, 60, 0)]
    [InlineData(2, 3, false, 1, 55, 0)]
    [InlineData(5, 0, false, 2, 25, 0)]
    [InlineData(0, 500, true, 6, 350, 2)]
    [InlineData(1, -3, false, 1, 60, 0)]
    [InlineData(0, 0, true, 0, 150, 0)]
    public void A_match_pays_by_place_knockouts_and_victory_and_a_victory_on_every_third_level_pays_crystals(int place, int knockouts, bool isWin, int level, int money, int crystals)
    {
        PL_MatchPayout payout = PL_MatchPayout.For(place, knockouts, isWin, level);

        Assert.Equal(money, payout.money);
        Assert.Equal(crystals, payout.crystals);
        Assert.Equal(payout.money, payout.placeMoney + payout.knockoutMoney + payout.winMoney);
    }

    [Fact]
    public void The_reward_line_names_each_part_that_paid()
    {
        Assert.Equal("place +100, 3 knockouts +15, victory +50, <color=#7FE3FF>+2 crystals</color>", PL_UI_RewardPanel.Detail(PL_MatchPayout.For(0, 3, true, 3)));
        Assert.Equal("place +60", PL_UI_RewardPanel.Detail(PL_MatchPayout.For(1, 0, false, 1)));
    }
}
