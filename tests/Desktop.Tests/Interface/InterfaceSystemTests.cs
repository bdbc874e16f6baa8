/*
 * Checks that a world point taken from an orthographic UI camera's viewport lands on the matching
 * screen pixel once the canvas is laid out. The test builds a camera, a stretched canvas and a
 * centred marker, then follows a fixed order: build the layout, place the canvas for the camera,
 * move the marker, build again and measure.
 */
using System.Numerics;
using Korvel.Desktop.Interface;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Engine.UI;

namespace Desktop.Tests.Interface;

public sealed class InterfaceSystemTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Theory]
    [InlineData(1280f, 720f, 0.2f, 0.7f)]
    [InlineData(1920f, 1080f, 0.9f, 0.1f)]
    [InlineData(720f, 1280f, 0.15f, 0.85f)]
    [InlineData(2560f, 800f, 0.5f, 0.5f)]
    public void An_element_placed_at_a_ui_camera_viewport_point_is_laid_out_at_that_point_of_the_screen(float w, float h, float vx, float vy)
    {
        var eye = new GameObject("UICamera");
        eye.transform.position = new Vector3(640f, 360f, -100f);
        Camera camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 360f;
        camera.aspect = w / h;
        var root = new GameObject("UI");
        root.AddComponent<RectTransform>().Stretch();
        Canvas canvas = root.AddComponent<Canvas>();
        var window = GameObject.Create("Window", root.transform);
        window.AddComponent<RectTransform>().Stretch();
        var marker = GameObject.Create("Marker", window.transform);
        marker.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var layout = new CanvasLayout();
        // This first build gives the Size that Place is called with.
        layout.Build(canvas, new Vector2(w, h));
        InterfaceSystem.Place(canvas, camera, layout.Size);

        // What the game's indicators do: a world point from the UI camera's viewport, at the canvas plane.
        marker.transform.position = camera.ViewportToWorldPoint(new Vector3(vx, vy, InterfaceSystem.PlaneDistance));
        // The marker has moved since the first build, so its bounds have to be computed again
        // before they are read.
        layout.Build(canvas, new Vector2(w, h));

        Vector2 centre = layout.CanvasToScreen(layout[layout.IndexOf(marker)].Bounds.Center);
        Assert.Equal(vx * w, centre.X, 1);
        // Viewport y grows upwards and screen y downwards, hence the flip: vy 0.7 on a height of
        // 720 gives 216.
        Assert.Equal((1f - vy) * h, centre.Y, 1);
    }
}
