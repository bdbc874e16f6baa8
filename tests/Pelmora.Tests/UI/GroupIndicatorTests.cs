using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Pelmora;


namespace Pelmora.Tests.UI;

public sealed class GroupIndicatorTests
{
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Match = new Match(Match.LonersInARow(6, bots: 1));
            Match.Play();
            Match.Frames();
            Time.timeScale = 0f;
            Match.Mc.camera.DisableFollow();
            Circle = Match.Mc.uiController.window_Game.GetComponentsInChildren<PL_UI_GroupCircle>(includeInactive: false)[0];
        }

        public Match Match { get; }

        public PL_UI_GroupCircle Circle { get; }

        public Korvel.Engine.Rendering.Camera GameCamera => Match.Mc.camera.camera;

        public Korvel.Engine.Rendering.Camera UiCamera => Match.Mc.uiController.camUI;

        public Vec3 BotLeader => Match.Bot(0).firstPersonPosition;

        public bool ArrowShown => Circle.arrowPivot.gameObject.activeSelf;

        /// <summary>Moves the camera (turned as given) so the bot's leader lands on a viewport point.</summary>
        public void Aim(Vec3 eulerDegrees, float viewportX, float viewportY)
        {
            Transform cam = Match.Mc.camera.transform;
            cam.eulerAngles = eulerDegrees;
            Vec3 landing = GameCamera.ViewportToWorldPoint(new Vec3(viewportX, viewportY, 12f));
            cam.position += BotLeader - landing;
            Match.Frames();
        }

        public Vec3 IndicatorAt(float viewportX, float viewportY) => UiCamera.ViewportToWorldPoint(new Vec3(viewportX, viewportY, 100f));

        public void Dispose() => Match.Dispose();
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, false)]
    [InlineData(0.92f, 0.5f, 0.92f, 0.5f, false)]
    [InlineData(0.93f, 0.5f, 0.92f, 0.5f, true)]
    [InlineData(0.3f, 0.05f, 0.3f, 0.11f, true)]
    [InlineData(-0.4f, 1.3f, 0.3453f, 0.92f, true)] // Pinned to the top left corner, then moved right of the rank board.
    [InlineData(0.88f, 0.88f, 0.7953f, 0.88f, false)] // Over the timer and the level number: moved left of them.
    public void The_indicator_follows_its_crowd_and_is_pinned_to_the_region_with_an_arrow_outside_it(
        float viewportX, float viewportY, float expectedX, float expectedY, bool arrow)
    {
        using var scene = new Scene();

        scene.Aim(new Vec3(50f, 0f, 0f), viewportX, viewportY);

        Vec3 expected = scene.IndicatorAt(expectedX, expectedY);
        Assert.True(Vec3.Distance(expected, scene.Circle.transform.position) < 0.5f, $"{scene.Circle.transform.position} vs {expected}");
        Assert.Equal(arrow, scene.ArrowShown);
    }

    [Fact]
    public void A_crowd_behind_and_to_the_left_of_the_camera_shows_on_the_left()
    {
        using var scene = new Scene();
        Transform cam = scene.Match.Mc.camera.transform;
        // Facing -Z, so that the arena's walls stay out of the wall test; the crowd is behind and on the left (+X).
        cam.eulerAngles = new Vec3(0f, 180f, 0f);
        cam.position = scene.BotLeader + new Vec3(-6f, 1f, -8f);
        scene.Match.Frames();

        Vec3 centre = scene.IndicatorAt(0.5f, 0.5f);
        Assert.True(scene.Circle.transform.position.X < centre.X, $"the marker of a crowd behind on the left must sit on the left: {scene.Circle.transform.position} vs {centre}");
    }
}
