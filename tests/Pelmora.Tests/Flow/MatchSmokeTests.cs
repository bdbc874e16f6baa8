/*
 * Runs a whole match over a level file, from the first push of the stick to the end, without
 * steering it further. It checks the setup counts, the two state changes and that nothing was
 * logged as an error.
 */
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Pelmora.Tests.Flow;

public sealed class MatchSmokeTests
{
    [Fact]
    public void A_match_starts_from_the_stick_and_ends_by_the_timer_at_the_latest()
    {
        using var folder = new TempFolder();
        folder.Write("Level1.json", """
            { "arena": [40, 40], "scatter": { "count": 40, "seed": 3, "margin": 2 },
              "itemSpawnPoints": [[0, 5], [5, 0], [-5, 0], [0, -5], [8, 8], [-8, -8], [8, -8]],
              "isCustomCountBots": true, "customCountBots": 3, "matchSeconds": 20 }
            """);
        using var game = new GameFixture(folder.Path, matchSeconds: 20);
        game.Start();

        PL_MainController mc = game.Main;
        Assert.Equal(GameStateEnum.Start, mc.gameState.state);
        // Three bots and the player, each starting alone.
        Assert.Equal(4, mc.groupsController.groups.Count);
        Assert.All(mc.groupsController.groups, g => Assert.Single(g.persons));
        // One item for each of the seven spawn points.
        Assert.Equal(7, mc.tossedItemsController.tossedItems.Count);

        mc.uiController.window_Joystick.joystick.SetValue(new Vec2(0.7f, 0.7f));
        game.Runtime.AdvanceFrames(2);
        Assert.Equal(GameStateEnum.Game, mc.gameState.state);

        // Five seconds more than the match lasts. An earlier end is accepted too.
        game.Runtime.AdvanceSeconds(25);
        Assert.Equal(GameStateEnum.GameOver, mc.gameState.state);
        Assert.Empty(game.Errors);
        // The player's crowd may survive or be wiped out, but an empty list must go with
        // isHavePersons being false.
        Assert.True(mc.groupsController.playerGroup.persons.Count >= 1 || !mc.groupsController.playerGroup.isHavePersons);
    }
}
