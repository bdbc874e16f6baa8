/*
 * Checks the match camera: following the player's leader, gliding when the crowd grows or the
 * leader dies, being placed once on an instant target, and staying clear of a wall. Each test
 * places people by hand, lets match time pass and compares positions. The expected numbers of the
 * two following tests come from the offsets set in Replaced, which must run before the crowd
 * changes.
 */
using Korvel.Pelmora;

namespace Pelmora.Tests.Camera;

public sealed class FollowCameraTests
{
    private static readonly string Level = Match.LonersInARow(8);

    [Fact]
    public void The_camera_follows_the_leader_at_an_offset_that_glides_with_the_crowd_s_size()
    {
        using var match = new Match(Level);
        PL_Camera camera = Replaced(match);
        PL_Person leader = match.Player.persons[0];
        Match.Place(leader, 2f, 0f);

        match.Grow(match.Player, 4);
        // Long enough for a glide to finish; the checks further down show that it is still under
        // way after half a second.
        match.Seconds(1.1f);

        // The offset is the base plus one step per person: for 4 people, 10 + 4 × 0.5 = 12 and -8
        // - 4 × 0.4 = -9.6.
        AssertNear(new Vec3(0f, 12f, -9.6f), camera.helper.localPosition);
        AssertNear(leader.transform.position + new Vec3(0f, 12f, -9.6f), camera.transform.position);

        Vec3 before = camera.transform.position;
        // Grow takes the size to reach, not the number to add, so going from 4 to 5 moves the
        // offset by one step.
        match.Grow(match.Player, 5);
        match.Frames();
        // The full step is about 0.64 units long, so a first frame within 0.05 shows a glide and
        // not a jump.
        Assert.InRange(Vec3.Distance(before, camera.transform.position), 0f, 0.05f);
        match.Seconds(0.5f);
        // Strictly between the old height of 12 and the new 12.5, so the glide is caught midway.
        Assert.InRange(camera.helper.localPosition.Y, 12.05f, 12.45f);
        AssertNear(leader.transform.position + camera.helper.localPosition, camera.transform.position);
        match.Seconds(0.6f);
        AssertNear(new Vec3(0f, 12.5f, -10f), camera.helper.localPosition);
    }

    [Fact]
    public void When_the_leader_dies_the_camera_glides_to_the_next_one_without_a_jump()
    {
        using var match = new Match(Level);
        PL_Camera camera = Replaced(match);
        match.Grow(match.Player, 2);
        PL_Person leader = match.Player.persons[0], next = match.Player.persons[1];
        Match.Place(leader, 2f, 0f);
        Match.Place(next, 8f, 6f);
        match.Seconds(1.1f);
        Vec3 before = camera.transform.position;

        Match.Kill(leader);
        match.Frames();

        // A jump would be the whole distance between the two leaders' views, about 9 units.
        Assert.InRange(Vec3.Distance(before, camera.transform.position), 0f, 0.5f);
        match.Seconds(1.1f);
        // One person is left after the death, so the offset is the base plus a single step.
        AssertNear(next.transform.position + new Vec3(0f, 10.5f, -8.4f), camera.transform.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_instant_target_places_the_camera_once_and_it_stays(bool onObject)
    {
        using var match = new Match(Level);
        PL_Camera camera = match.Mc.camera;
        PL_Person leader = match.Player.persons[0];
        Match.Place(leader, 2f, 0f);
        var offset = new Vec3(0f, 10f, -8f);

        if (onObject)
        {
            camera.SetTarget(true, leader.transform, offset);
        }
        else
        {
            // The point equals the leader's position, so both ways of giving the target must place
            // the camera at the same spot.
            camera.SetTarget(true, new Vec3(2f, 0f, 0f), offset);
        }

        Vec3 placed = camera.transform.position;
        AssertNear(new Vec3(2f, 10f, -8f), placed);
        // The leader moves away after the placing; a camera still following would move with it.
        Match.Place(leader, -6f, 4f);
        match.Frames(30);

        Assert.Equal(GV_Camera_FollowType.None, camera.followType);
        Assert.Equal(placed, camera.transform.position);
    }

    [Fact]
    public void A_wall_across_the_line_of_sight_keeps_the_following_camera_just_in_front_of_it()
    {
        // The box is 0.5 thick around z = -14.25, so it spans -14.5 to -14, and at height 20 it
        // rises above the camera at height 10.
        const string level = """
            { "arena": [60, 60], "loners": [[20, 20], [-20, 20], [20, -20], [-20, -20]],
              "obstacles": [{ "shape": "box", "position": [0, -14.25], "size": [10, 0.5], "height": 20 }] }
            """;
        using var match = new Match(level);
        PL_Camera camera = match.Mc.camera;
        // The expected point is worked out along this direction, so the test relies on the camera
        // not turning afterwards.
        Vec3 forward = camera.transform.forward;

        camera.SetTarget(false, new Vec3(0f, 0f, -10f), new Vec3(0f, 10f, -8f));
        match.Seconds(1.1f);

        // The wall's face toward the look point is at z = -14.
        float t = (-14f - -18f) / forward.Z;
        // Unblocked, the camera would be at (0, 10, -18). It is moved along its view to the wall's
        // far face and 0.1 beyond, which puts it on the look point's side.
        AssertNear(new Vec3(0f, 10f, -18f) + forward * (t + 0.1f), camera.transform.position);
        Vec3 clipped = camera.transform.position;
        match.Frames(10);
        // Exact equality: the clipped camera must not creep or flicker between frames.
        Assert.Equal(clipped, camera.transform.position);
    }

    /// <summary>The scene's follow camera with the offsets of the tests in place of the scene's.</summary>
    private static PL_Camera Replaced(Match match)
    {
        PL_Camera camera = match.Mc.camera;
        camera.offset_playerGroup = new Vec3(0f, 10f, -8f);
        camera.additionalOffset_playerGroup = new Vec3(0f, 0.5f, -0.4f);
        return camera;
    }

    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
