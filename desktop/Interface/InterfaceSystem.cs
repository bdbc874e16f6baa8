using System.Numerics;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Engine.UI;

namespace Korvel.Desktop.Interface;

/// <summary>
/// The program's side of the user interface, without drawing: it places each canvas in front of the UI
/// camera at the scale that makes one canvas unit one of the camera's world units per pixel share (so
/// game code that positions elements in that camera's world lands where it meant), and lays the canvases
/// out for the screen. Shared by the headless and windowed loops.
/// </summary>
internal sealed class InterfaceSystem
{
    /// <summary>How far in front of the UI camera the canvas plane lies, in world units.</summary>
    public const float PlaneDistance = 100f;

    private readonly List<CanvasLayout> layouts = new();

    public GameBindings Bindings { get; } = new();

    /// <summary>The layouts of <see cref="GameBindings.Canvases"/>, in drawing order; valid until the next update.</summary>
    public IReadOnlyList<CanvasLayout> Layouts => layouts;

    public int LayoutCount { get; private set; }

    /// <summary>Finds the scene's pieces, places the canvases and lays them out for a screen of that many pixels.</summary>
    public void Update(Runtime runtime, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Bindings.Refresh(runtime);
        Camera? camera = Bindings.InterfaceCamera(runtime);
        IReadOnlyList<Canvas> canvases = Bindings.Canvases;
        LayoutCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.Exists() || !canvas.isActiveAndEnabled)
            {
                continue;
            }

            if (LayoutCount == layouts.Count)
            {
                layouts.Add(new CanvasLayout());
            }

            CanvasLayout layout = layouts[LayoutCount++];
            layout.Build(canvas, screen);
            if (camera is not null)
            {
                Place(canvas, camera, layout.Size);
            }
        }
    }

    /// <summary>Puts a canvas's object in front of an orthographic camera, one canvas unit per world unit of the view's height share.</summary>
    public static void Place(Canvas canvas, Camera camera, Vector2 canvasSize)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(camera);
        if (!camera.orthographic || canvasSize.Y <= 0f)
        {
            return;
        }

        Transform t = canvas.transform;
        Transform eye = camera.transform;
        Vector3 position = eye.position + eye.forward * PlaneDistance;
        Quaternion rotation = eye.rotation;
        float scale = 2f * camera.orthographicSize / canvasSize.Y;
        // Written only on change, so the canvas's transform version stays put from frame to frame.
        if (Vector3.DistanceSquared(t.position, position) > 1e-8f || t.rotation != rotation)
        {
            t.SetPositionAndRotation(position, rotation);
        }

        var wanted = new Vector3(scale, scale, scale);
        if (Vector3.DistanceSquared(t.lossyScale, wanted) > 1e-10f)
        {
            Vector3 parent = t.parent?.lossyScale ?? Vector3.One;
            t.localScale = new Vector3(scale / parent.X, scale / parent.Y, scale / parent.Z);
        }
    }
}
