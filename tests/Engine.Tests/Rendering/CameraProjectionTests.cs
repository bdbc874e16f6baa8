/*
 * Checks how a Camera maps world points to viewport and screen points and back, and which camera
 * Camera.main picks. Each test builds its cameras through a small factory method while the Runtime
 * in the rt field is alive; xunit makes a new instance of the class for each case and disposes it
 * afterwards, so no camera or setting carries over. In a viewport point X and Y run from 0 to 1
 * across the view, starting at the bottom left, and Z is the distance along the camera's forward
 * axis. Results are floats, so the projection tests compare them to a number of decimals.
 */
using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    /// <summary>
    /// The factory never passes this on, yet it has to exist before a camera is made; as a field
    /// initialiser it runs ahead of the test body.
    /// </summary>
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    // Camera placements: at the origin, the game's view over the arena, and a turned, tilted one.
    public static TheoryData<Vec3, Vec3, bool> Placements => new()
    {
        { Vec3.Zero, Vec3.Zero, false },
        { new Vec3(0, 10, -8), new Vec3(51.34f, 0, 0), false },
        { new Vec3(3, -2, 7), new Vec3(-20, 135, 10), false },
        { new Vec3(0, 10, -8), new Vec3(51.34f, 0, 0), true },
        { new Vec3(3, -2, 7), new Vec3(-20, 135, 10), true },
    };

    private static Camera MakeCamera(Vec3 position, Vec3 euler, bool orthographic)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        cam.orthographic = orthographic;
        // Half the height of the view in world units, so 4 shows 8 units from bottom to top.
        cam.orthographicSize = 4f;
        return cam;
    }

    private static void AssertClose(Vec3 expected, Vec3 actual, int digits = 3)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_point_straight_ahead_maps_to_the_centre_at_its_distance(Vec3 position, Vec3 euler, bool orthographic)
    {
        Camera cam = MakeCamera(position, euler, orthographic);

        // Moving only along forward leaves the point on the view axis, so it stays at 0.5, 0.5 for
        // both projections and for any placement.
        Vec3 v = cam.WorldToViewportPoint(position + cam.transform.forward * 7.5f);

        AssertClose(new Vec3(0.5f, 0.5f, 7.5f), v);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Viewport_to_world_inverts_world_to_viewport(Vec3 position, Vec3 euler, bool orthographic)
    {
        Camera cam = MakeCamera(position, euler, orthographic);
        // Two corners, a point inside the view, one behind the camera (depth -5) and one outside
        // the view (1.4, -0.2): the mapping must invert there too, so neither direction may clamp.
        Vec3[] viewportPoints = [new(0, 0, 1), new(1, 1, 30), new(0.11f, 0.92f, 100), new(0.3f, 0.7f, -5), new(1.4f, -0.2f, 12)];

        foreach (Vec3 vp in viewportPoints)
        {
            Vec3 world = cam.ViewportToWorldPoint(vp);
            AssertClose(vp, cam.WorldToViewportPoint(world));
            // Compared to two decimals only, because at depth 100 the world coordinates are large
            // and their float error grows with them.
            AssertClose(world, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world)), 2);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, true, false)]
    [InlineData(0f, -1f, 0f, 0f, false, false)]
    [InlineData(0f, 0f, 1f, 0f, false, true)]
    // Turned +90 degrees about Y the camera looks along +X, so its right is -Z.
    [InlineData(90f, 0f, 0f, -1f, true, false)]
    [InlineData(90f, 0f, 0f, 1f, false, false)]
    // Turned the other way, looking along -X, its right is +Z.
    [InlineData(-90f, 0f, 0f, 1f, true, false)]
    public void Points_to_the_right_and_above_land_right_and_up(float yaw, float sideX, float up, float sideZ, bool right, bool above)
    {
        Camera cam = MakeCamera(Vec3.Zero, new Vec3(0, yaw, 0), orthographic: false);
        // The side offsets lie across forward and so leave the depth at 10. With yaw 90 forward is
        // +X, and a sideZ of -1 gives the point (10, 0, -1), which must land right of centre.
        Vec3 ahead = cam.transform.forward * 10f;

        Vec3 v = cam.WorldToViewportPoint(ahead + new Vec3(sideX, up, sideZ));

        // The margin keeps a centred coordinate that rounding leaves a hair above 0.5 from
        // counting as right or above.
        Assert.Equal(right, v.X > 0.5f + 1e-4f);
        Assert.Equal(above, v.Y > 0.5f + 1e-4f);
        Assert.Equal(10f, v.Z, 3);
    }

    [Fact]
    public void The_edges_of_the_view_follow_the_field_of_view_and_aspect()
    {
        Camera cam = MakeCamera(Vec3.Zero, Vec3.Zero, orthographic: false);
        cam.fieldOfView = 90f;
        cam.aspect = 2f;

        // A vertical field of 90 degrees reaches 5 * tan(45) = 5 units up at depth 5, and an
        // aspect of 2 doubles that to 10 units sideways. Both points therefore sit exactly on an
        // edge.
        AssertClose(new Vec3(0.5f, 1f, 5f), cam.WorldToViewportPoint(new Vec3(0, 5, 5)));
        AssertClose(new Vec3(1f, 0.5f, 5f), cam.WorldToViewportPoint(new Vec3(10, 0, 5)));
        AssertClose(new Vec3(-10, -5, 5), cam.ViewportToWorldPoint(new Vec3(0, 0, 5)));

        cam.orthographic = true;
        cam.orthographicSize = 3f;
        // Half the height is 3 and half the width 3 * 2 = 6, so this is the bottom right corner;
        // the depth of 50 does not change X or Y.
        AssertClose(new Vec3(1f, 0f, 50f), cam.WorldToViewportPoint(new Vec3(6, -3, 50)));
    }

    [Fact]
    public void A_point_level_with_the_camera_projects_to_finite_numbers()
    {
        Camera cam = MakeCamera(Vec3.Zero, Vec3.Zero, orthographic: false);

        // The depth is 0 here, and a plain perspective division by it would give NaN or infinity.
        Vec3 v = cam.WorldToViewportPoint(new Vec3(0, 0, 0));

        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), v.ToString());
        Assert.Equal(0.5f, v.X, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_comes_out_mirrored_with_negative_depth()
    {
        Camera cam = MakeCamera(Vec3.Zero, Vec3.Zero, orthographic: false);

        // Dividing by the negative depth flips the side: -1 / -10 is positive, so a point on the
        // left comes out right of 0.5. Callers must look at the sign of Z before they trust X and
        // Y.
        Vec3 v = cam.WorldToViewportPoint(new Vec3(-1, 0, -10));

        Assert.Equal(-10f, v.Z, 3);
        Assert.True(v.X > 0.5f);
    }

    [Fact]
    public void Screen_points_are_viewport_points_scaled_to_pixels_from_the_bottom_left()
    {
        Camera cam = MakeCamera(new Vec3(0, 10, -8), new Vec3(51.34f, 0, 0), orthographic: false);
        var size = new Vec2(1280, 720);
        var world = new Vec3(4, 0, 3);

        Vec3 v = cam.WorldToViewportPoint(world);
        Vec3 s = cam.WorldToScreenPoint(world, size);

        // Y is scaled without being flipped, which is what puts pixel 0 at the bottom. One decimal
        // of a pixel is close enough.
        AssertClose(new Vec3(v.X * 1280, v.Y * 720, v.Z), s, 1);
        AssertClose(world, cam.ScreenToWorldPoint(s, size), 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.ScreenToWorldPoint(s, Vec2.Zero));

        // Without a size argument the camera takes the screen size from the runtime's input.
        rt.Input.screenSize = new Vec2(800, 600);
        AssertClose(new Vec3(v.X * 800, v.Y * 600, v.Z), cam.WorldToScreenPoint(world), 1);
    }

    [Fact]
    public void Camera_space_has_forward_along_positive_z()
    {
        Camera cam = MakeCamera(new Vec3(0, 10, -8), Vec3.Zero, orthographic: false);
        cam.transform.LookAt(Vec3.Zero);

        // The camera looks at the origin from sqrt(100 + 64), about 12.8 units away, so the origin
        // must come out at +12.8 on Z and not at -12.8.
        Vec3 local = Vec3.Transform(Vec3.Zero, cam.worldToCameraMatrix);

        AssertClose(new Vec3(0, 0, new Vec3(0, 10, -8).Length()), local);
    }
}

public sealed class MainCameraTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    private static Camera Add(string name, string tag = "Untagged")
    {
        // The tag is set before the camera component is added, so the camera has it from the
        // start.
        var go = new GameObject(name) { tag = tag };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Main_prefers_the_first_enabled_camera_tagged_main_camera()
    {
        Assert.Null(Camera.main);

        // An untagged camera serves as main only while no enabled one carries the tag.
        Camera plain = Add("plain");
        Assert.Same(plain, Camera.main);

        Camera tagged = Add("tagged", Camera.MainCameraTag);
        Camera second = Add("second", Camera.MainCameraTag);
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(second, Camera.main);

        // Switching off the component and switching off its object both take a camera out of the
        // choice and out of the count, so only the plain one is left.
        second.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
    }

    [Fact]
    public void A_destroyed_camera_leaves_the_list()
    {
        Camera a = Add("a");
        Camera b = Add("b");

        EngineObject.Destroy(a.gameObject);
        // The list is read only after a frame has run, so nothing is claimed about the time
        // between Destroy and that frame.
        rt.Frame(1f / 60f);

        var all = new List<Camera>();
        Camera.GetAllCameras(all);
        Assert.Equal([b], all);
        Assert.Same(b, Camera.main);
    }
}
