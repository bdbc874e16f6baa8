/*
 * Checks the direction in which a crowd would throw. The player's aim goes to a bot crowd in
 * reach, otherwise along the stick, and is kept when the stick is released. A bot's aim follows
 * the path to its target with a random deviation set by its accuracy. Persons are placed by hand
 * and the aim is mostly read before any frame passes, so nothing has moved; the last test covers
 * the arrow shown while carrying.
 */
using Korvel.Engine.Mathematics;
using Korvel.Pelmora;

namespace Pelmora.Tests.Groups;

public sealed class AimTests
{
    private static readonly string Level = Match.LonersInARow(6, items: [[-20, -20], [20, -20]], bots: 2);

    /// <summary>
    /// In the first row bot 1 is nearer and straight ahead, yet bot 0 at (6, 6), about 8.5 away and
    /// 45 degrees off, wins by its place in the list. Exactly 10 away is out of reach and 9.99 is
    /// in. A crowd behind the movement is passed over, and the stick's own value is the result.
    /// </summary>
    [Theory]
    // bot 0 and bot 1 relative to the player's leader, the stick along X, the aim expected
    [InlineData(6f, 6f, 3f, 0f, 0.5f, 6f, 6f)]
    [InlineData(10f, 0f, 30f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(9.99f, 0f, 30f, 0f, 0.5f, 9.99f, 0f)]
    [InlineData(-5f, 0f, 30f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(30f, 0f, -5f, 3f, 0.5f, 0.5f, 0f)]
    // Before any movement every bot crowd in reach passes the angle test.
    [InlineData(-5f, -3f, 30f, 0f, 0f, -5f, -3f)]
    [InlineData(30f, 0f, 30f, 5f, 0f, 0f, 0f)]
    public void The_player_aims_at_the_first_listed_bot_crowd_within_10_and_90_degrees_else_along_its_way(
        float b0x, float b0z, float b1x, float b1z, float stick, float x, float z)
    {
        using var match = new Match(Level);
        Match.Place(match.Player.persons[0], -10f, 5f);
        Match.Place(match.Bot(0).persons[0], -10f + b0x, 5f + b0z);
        Match.Place(match.Bot(1).persons[0], -10f + b1x, 5f + b1z);
        // A stick of 0 is left untouched, so the player has no earlier direction; with nobody in
        // reach the aim is then zero.
        if (stick != 0f)
        {
            match.Mc.uiController.window_Joystick.joystick.SetValue(new Vec2(stick, 0f));
        }

        Vec3 aim = match.Player.aim.GetAimDirection();

        // The aim is not scaled to length 1: it is the full offset to the crowd, or the raw stick
        // value.
        Assert.Equal(x, aim.X, 1e-4f);
        Assert.Equal(0f, aim.Y);
        Assert.Equal(z, aim.Z, 1e-4f);
    }

    [Fact]
    public void Standing_still_the_player_aims_where_it_aimed_last()
    {
        using var match = new Match(Level);
        Match.Place(match.Player.persons[0], -10f, 5f);
        // Both bots stand at least 30 away along X, so the stick alone decides the aim.
        Match.Place(match.Bot(0).persons[0], 20f, 20f);
        Match.Place(match.Bot(1).persons[0], 20f, -5f);
        var stick = match.Mc.uiController.window_Joystick.joystick;
        stick.SetValue(new Vec2(0f, -0.7f));
        // The stick's second axis becomes Z in the world, and the height stays 0.
        Assert.Equal(new Vec3(0f, 0f, -0.7f), match.Player.aim.GetAimDirection());

        stick.SetValue(Vec2.Zero);

        Assert.Equal(new Vec3(0f, 0f, -0.7f), match.Player.aim.GetAimDirection());
    }

    /// <summary>
    /// The bounds match the arctangent of 1 - accuracy: 0.5 gives 26.565 degrees and 0 gives 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 26.565f)]
    [InlineData(0f, 45f)]
    public void A_bot_strays_from_its_path_by_at_most_the_angle_its_accuracy_allows(float accuracy, float maxDegrees)
    {
        using var match = new Match(Level);
        PL_Group bot = match.Bot(0);
        var mover = (PL_GroupMover_Bot)bot.mover;
        // Keeps the bot from replacing the target that is set by hand below.
        mover.timer_UpdateTarget.TimerSetActive(false, false);
        Match.Place(bot.persons[0], 0f, -10f);
        // From (0, -10) to (6, -2) is (6, 8) with length 10, hence the unit path (0.6, 0.8).
        mover.currentTargetPosition = new Vec3(6f, 0f, -2f);
        ((PL_GroupAim_Bot)bot.aim).accuracy = accuracy;
        var path = new Vec3(0.6f, 0f, 0.8f);

        // The deviation is random, so 200 draws are taken to judge its range.
        float[] strays = Enumerable.Range(0, 200).Select(_ => VecMath.Angle(path, bot.aim.GetAimDirection())).ToArray();

        Assert.All(strays, a => Assert.InRange(a, 0f, maxDegrees + 0.01f));
        // Without this a bot that never strayed would pass the upper bound. For 26.565 degrees,
        // one draw must reach about 21.3.
        Assert.True(strays.Max() >= maxDegrees * 0.8f, "the spread reaches near its bound");
        // A bot's aim has length 1, unlike the player's.
        Assert.Equal(1f, bot.aim.GetAimDirection().Length(), 1e-5f);
    }

    [Fact]
    public void Only_a_crowd_with_the_arrow_enabled_shows_it_and_only_while_carrying()
    {
        using var match = new Match(Level);
        PL_Group player = match.Player, bot = match.Bot(0);
        Match.Place(player.persons[0], -10f, 5f);
        Match.Place(bot.persons[0], 10f, 5f);
        match.Frames();
        Assert.False(player.aim.arrowPivot.gameObject.activeSelf);

        player.TakeItem(match.Items[0]);
        bot.TakeItem(match.Items[1]);
        match.Frames();

        Assert.True(player.aim.arrowPivot.gameObject.activeSelf);
        Assert.Equal(player.realCenter + player.aim.arrowOffset, player.aim.arrowPivot.position);
        // The bot carries an item too, so its arrow is hidden because it is not enabled for that
        // crowd.
        Assert.False(bot.aim.arrowPivot.gameObject.activeSelf);
    }
}
