/*
 * Holds the matrices of ViewSettings to two references: the engine camera's own projection, and,
 * for the fallback view, fixed expectations about where the axes point on screen. Points go
 * through Ndc, which applies both matrices and the perspective divide, so the tests compare final
 * screen positions and not matrix entries.
 */
using System.Numerics;
using Korvel.Desktop.Drawing;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;

namespace Desktop.Tests.Drawing;

public sealed class ViewSettingsTests : IDisposable
{
    /// <summary>
    /// The game object below is made without being handed a runtime, so this one has to exist
    /// first; xUnit builds and disposes the class anew for each test case.
    /// </summary>
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    // Normalised device coordinates of a world point through the OpenGL matrices.
    private static Vector3 Ndc(in ViewSettings view, Vector3 world)
    {
        // System.Numerics multiplies row vectors, so the view matrix stands on the left and is
        // applied first.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), view.ViewMatrix() * view.ProjectionMatrix());
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_drawn_view_agrees_with_the_engine_cameras_projection(bool orthographic)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(3, 12, -9);
        cam.transform.eulerAngles = new Vector3(48, 20, 5);
        cam.orthographic = orthographic;
        cam.aspect = 1.6f;
        ViewSettings view = ViewSettings.From(cam);
        Vector3[] points = [new(0, 0, 0), new(10, 0, 10), new(-20, 3, 25), new(5, -1, -2)];

        foreach (Vector3 p in points)
        {
            Vector3 v = cam.WorldToViewportPoint(p);
            Vector3 ndc = Ndc(view, p);
            // Viewport coordinates run from 0 to 1 and device coordinates from -1 to 1: 0.75
            // across the viewport is 0.5 here.
            Assert.Equal(v.X * 2f - 1f, ndc.X, 3);
            Assert.Equal(v.Y * 2f - 1f, ndc.Y, 3);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void Without_a_scene_camera_the_view_looks_at_the_arena_centre_with_plus_x_on_the_right()
    {
        ViewSettings view = ViewSettings.Fallback(16f / 9f);

        Vector3 centre = Ndc(view, Vector3.Zero);
        Vector3 right = Ndc(view, new Vector3(4, 0, 0));
        Vector3 far = Ndc(view, new Vector3(0, 0, 4));

        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.True(right.X > 0.1f, $"+X drawn at {right.X}");
        Assert.True(far.Y > centre.Y, "+Z should recede up the screen");
        Assert.True(far.Z > centre.Z, "farther points should be deeper");
    }

    [Fact]
    public void The_mirror_turns_a_floor_triangle_clockwise_on_screen_which_is_why_front_faces_are_culled()
    {
        ViewSettings view = ViewSettings.Fallback(16f / 9f);
        // Counter-clockwise seen from above in OpenGL's sense (as Raylib builds its up-facing planes).
        Vector3 a = Ndc(view, new Vector3(-1, 0, -1));
        Vector3 b = Ndc(view, new Vector3(-1, 0, 1));
        Vector3 c = Ndc(view, new Vector3(1, 0, 1));

        // Twice the signed area, negative for clockwise with Y up. Leaving out perspective, the
        // corners fall at (-1,-1), (-1,1) and (1,1), which gives 0 * 2 - 2 * 2 = -4.
        float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);

        Assert.True(signedArea < 0f, "expected a clockwise triangle on screen");
    }
}
