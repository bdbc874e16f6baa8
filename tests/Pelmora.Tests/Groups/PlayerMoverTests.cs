/*
 * Checks how the joystick, keys and toss button drive the player's crowd: starting the match,
 * steering, and tossing on release. Tests feed values to the on-screen stick and read the crowd's
 * item, its velocity and the game state. The Carrying helper supplies a crowd whose item has
 * settled, before the match has started; the first non-zero stick value then starts it.
 */
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Pelmora.Tests.Groups;

public sealed class PlayerMoverTests
{
    private static readonly string Level = Match.LonersInARow(6, items: [[-10, -10], [10, -10]]);

    [Fact]
    public void The_first_movement_of_the_stick_starts_the_match_and_a_zero_value_does_not()
    {
        using var match = new Match(Level);
        OnScreenJoystick stick = match.Mc.uiController.window_Joystick.joystick;

        // Raised on the event itself, so that listeners do receive a zero value and have to ignore
        // it.
        stick.OnValueChanged.Raise(Vec2.Zero);
        Assert.Equal(GameStateEnum.Start, match.State);

        stick.SetValue(new Vec2(0f, 0.5f));
        Assert.Equal(GameStateEnum.Game, match.State);
        // The stick's Y becomes the world's Z, and its length of 0.5 is kept.
        Assert.Equal(new Vec3(0f, 0f, 0.5f), match.Player.mover.GetMoveDirection());
    }

    [Fact]
    public void Releasing_the_stick_tosses_the_carried_item_the_way_the_crowd_went_once()
    {
        using var match = new Match(Level);
        OnScreenJoystick stick = match.Mc.uiController.window_Joystick.joystick;
        PL_Group player = Carrying(match, match.Items[0]);
        int tosses = 0;
        player.OnTossSomeItem.Subscribe(() => tosses++);

        stick.SetValue(new Vec2(0.5f, 0f));
        // The release itself carries no direction, so the toss must use the last value before it:
        // along +X, at a speed of 20.
        stick.SetValue(Vec2.Zero);

        Assert.Equal(1, tosses);
        Assert.Equal(PL_TossedItem_State.Fly, match.Items[0].state);
        Assert.Equal(20f, match.Items[0].rb.velocity.X, 1e-4f);
        Assert.Equal(0f, match.Items[0].rb.velocity.Z, 1e-4f);

        // A second zero value in a row finds the last value zero already.
        player.TakeItem(match.Items[1]);
        stick.OnValueChanged.Raise(Vec2.Zero);
        Assert.Equal(1, tosses);
        Assert.Same(match.Items[1], player.tossedItem);
    }

    [Fact]
    public void Letting_go_of_keys_or_the_gamepad_stick_stops_the_crowd_and_keeps_the_item()
    {
        using var match = new Match(Level);
        OnScreenJoystick stick = match.Mc.uiController.window_Joystick.joystick;
        PL_Group player = Carrying(match, match.Items[0]);

        stick.SetValue(new Vec2(0.5f, 0f), fromKeys: true);
        match.Frames();
        // Differs from a released on-screen stick only in fromKeys, and that flag is what keeps
        // the item in the crowd's hands.
        stick.SetValue(Vec2.Zero, fromKeys: true);

        Assert.Same(match.Items[0], player.tossedItem);
        Assert.Equal(Vec3.Zero, player.mover.GetMoveDirection());
    }

    [Fact]
    public void Without_toss_on_release_only_the_toss_button_tosses()
    {
        using var match = new Match(Level);
        OnScreenJoystick stick = match.Mc.uiController.window_Joystick.joystick;
        ((PL_GroupMover_Player)match.Player.mover).isTossItemWhenStopMove = false;
        UIButton toss = match.Mc.uiController.window_Game.tossButton;
        PL_Group player = Carrying(match, match.Items[0]);

        stick.SetValue(new Vec2(0.5f, 0f));
        // A frame with the stick held, so the arrow's aim remembers the direction.
        match.Frames();
        stick.SetValue(Vec2.Zero);
        Assert.Same(match.Items[0], player.tossedItem);

        match.Frames();
        // The stick is at zero by now, so the button can only use the remembered direction; the
        // velocity along +X below confirms it.
        Assert.True(toss.Click());
        Assert.Null(player.tossedItem);
        Assert.Equal(20f, match.Items[0].rb.velocity.X, 1e-4f);

        match.Frames();
        // The button turns itself off in the frame after the item has gone.
        Assert.False(toss.interactable);
    }

    [Fact]
    public void Released_at_a_bot_crowd_9_units_away_the_item_flies_at_it_and_wins_the_match()
    {
        using var match = new Match(Level);
        PL_Group bot = match.Bot(0);
        var brain = (PL_GroupMover_Bot)bot.mover;
        // Without its timer the bot keeps the target set below, which is its own position, so it
        // does not walk out of the way.
        brain.timer_UpdateTarget.TimerSetActive(false, false);
        // The player's leader is at (0, 10), so the bot is about 9.2 units away. At a speed of 20
        // the item gets there in roughly half a second, within the second allowed.
        Match.Place(bot.persons[0], 9f, 12f);
        brain.currentTargetPosition = new Vec3(9f, 0f, 12f);
        PL_Group player = Carrying(match, match.Items[0]);
        OnScreenJoystick stick = match.Mc.uiController.window_Joystick.joystick;

        // Moving along +X; the aim help turns the toss toward the bot crowd, 2 units to the side.
        stick.SetValue(new Vec2(0.5f, 0f));
        match.Frames();
        // Counted before the toss, because the hit empties the list.
        int victims = bot.persons.Count;
        stick.SetValue(Vec2.Zero);
        match.Seconds(1f);

        Assert.False(bot.isHavePersons);
        Assert.Equal(victims, match.Mc.matchStats.knockedOut);
        Assert.True(player.isHavePersons);
        Assert.Equal(GameStateEnum.GameOver, match.State);
    }

    /// <summary>
    /// Puts the player at (0, 10), gives the crowd half a second to catch up with its leader, then
    /// hands it the item and waits 1.1 seconds for it to settle. It does not start the match.
    /// </summary>
    private static PL_Group Carrying(Match match, PL_TossedItem item)
    {
        PL_Group player = match.Player;
        Match.Place(player.persons[0], 0f, 10f);
        match.Frames(30);
        player.TakeItem(item);
        match.Seconds(1.1f);
        return player;
    }
}
