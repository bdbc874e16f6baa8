/*
 * Plays matches to their end and follows the reward from the game over window into the player's
 * balance. GameOver starts a delay, the window opens after it, the payout is made, and the
 * doubling by video may follow. The fake ad service replaces static state, so the class belongs to
 * the collection that runs alone. It is declared before the match in each test and so is disposed
 * after it.
 */
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Scene;

namespace Pelmora.Tests.Economy;

[Collection(AdvertsCollection.Name)]
public sealed class RewardsInAMatchTests
{
    private static PL_MatchRewards Rewards(Match match) => match.Mc.GetComponentInChildren<PL_MatchRewards>()!;

    /// <summary>
    /// A win pays first place 100, knockouts 15 and victory 50, together 165. A loss in third place
    /// pays 40 and 15, together 55.
    /// </summary>
    [Theory]
    [InlineData(true, 100 + 3 * 5 + 50)]
    [InlineData(false, 40 + 3 * 5)]
    public void The_game_over_window_pays_the_match_once_and_double_it_pays_the_money_again_after_the_video(bool isWin, int money)
    {
        using var adverts = new FakeAdverts();
        using var match = new Match(Match.LonersInARow(6, bots: 2));
        match.Play();
        match.Frames();
        match.Mc.matchStats.knockedOut = 3;
        // Starting from 10 shows that the payout is added to the balance and does not replace it.
        match.Mc.currencies.money.value = 10;
        // A loss ranks the player last of three crowds.
        if (!isWin)
        {
            match.Grow(match.Bot(0), 3);
            match.Grow(match.Bot(1), 2);
            match.Frames(5);
        }

        match.Mc.gameOver.GameOver(isWin ? GameOverType.Win : GameOverType.Lose, 1f);
        // The window waits one second after the verdict, so two seconds are enough for it to open
        // and pay.
        match.Seconds(2f);

        PL_MatchRewards rewards = Rewards(match);
        Assert.True(match.GameOverWindow.isOpened);
        Assert.Equal(money, rewards.payout.money);
        Assert.Equal(10 + money, match.Mc.currencies.money.value);
        Assert.True(rewards.isDoubleOffered);

        // The fake video completes at once, so the second payment can be checked right after the
        // call. For a win the balance goes 10, 175, 340.
        Assert.True(rewards.DoubleIt());
        Assert.Equal(1, adverts.Service.showCount);
        Assert.Equal(10 + 2 * money, match.Mc.currencies.money.value);
        Assert.False(rewards.isDoubleOffered);
        Assert.False(rewards.DoubleIt());
        // Paying again must change nothing, since the match has been paid already.
        rewards.Pay();
        Assert.Equal(10 + 2 * money, match.Mc.currencies.money.value);
    }

    [Fact]
    public void Without_adverts_double_it_is_not_offered()
    {
        using var adverts = new FakeAdverts(isEnabled: false);
        using var match = new Match(Match.LonersInARow(4));
        match.Play();
        match.Mc.gameOver.GameOver(GameOverType.Win, 1f);
        match.Seconds(2f);

        PL_MatchRewards rewards = Rewards(match);
        Assert.True(rewards.isPaid);
        Assert.False(rewards.isDoubleOffered);
        Assert.False(rewards.DoubleIt());
        Assert.False(match.GameOverWindow.GetComponentInChildren<PL_UI_RewardPanel>()!.doubleButton.gameObject.activeSelf);
        Assert.Equal(0, adverts.Service.requestCount);
    }

    [Fact]
    public void A_victory_on_the_third_level_pays_crystals_even_though_the_win_moves_the_progress_on()
    {
        using var adverts = new FakeAdverts(isEnabled: false);
        using var match = new Match(Match.LonersInARow(4));
        // The win moves the progress from 3 to 4, and 4 is not a multiple of three. Crystals
        // therefore arrive only if the payout uses the level that was played.
        Korvel.Engine.Prefs.Prefs.SetInt(PelmoraScene.PrefsPrefix + "_LevelsController_currentLevel", 3);
        match.Play();
        match.Mc.gameOver.GameOver(GameOverType.Win, 1f);
        match.Seconds(2f);

        Assert.Equal(PL_MatchPayout.CrystalsPerWin, match.Mc.currencies.crystals.value);
    }
}
