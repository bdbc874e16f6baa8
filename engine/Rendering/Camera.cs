using System.Numerics;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (to <see cref="Camera.clearColor"/>) and depth.</summary>
    SolidColor,

    /// <summary>Depth only: the camera draws over what earlier cameras drew.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from its object's placement: forward is the transform's +Z, right its +X, up its
/// +Y (left-handed). Viewport points run 0..1 from the bottom left of the view; their z is the distance
/// along forward. Screen points are the same in pixels, origin at the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the camera <see cref="main"/> prefers.</summary>
    public const string MainCameraTag = "MainCamera";

    // Points level with the camera would divide by zero; they are projected as if this far ahead.
    private const float MinimumDepth = 1e-6f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float fieldOfView = 60f;

    /// <summary>
    /// World units added to the position the view is drawn from (a screen shake); the transform and the
    /// camera's projections are left as they are, so nothing in the game sees it. Zero unless set.
    /// </summary>
    public Vec3 viewOffset;

    /// <summary>Distance of the near clipping plane, in world units.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance of the far clipping plane, in world units.</summary>
    public float farClipPlane = 1000f;

    /// <summary>True: parallel projection of half height <see cref="orthographicSize"/>.</summary>
    public bool orthographic;

    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float orthographicSize = 5f;

    /// <summary>Width over height of the view; the program sets it from the window every frame.</summary>
    public float aspect = 16f / 9f;

    /// <summary>Draw order: cameras with a lower depth draw first.</summary>
    public float depth;

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>The background colour, when <see cref="clearFlags"/> is SolidColor.</summary>
    public ColorRGBA clearColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Bit mask of the layers this camera draws; every layer by default.</summary>
    public int cullingMask = -1;

    /// <summary>
    /// The first enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera (in the
    /// order they were enabled), or null. Looked up on each call.
    /// </summary>
    public static Camera? main
    {
        get
        {
            RenderRegistry? registry = RenderRegistry.Current;
            if (registry is null || registry.Cameras.Count == 0)
            {
                return null;
            }

            IReadOnlyList<Camera> cameras = registry.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].gameObject.tag == MainCameraTag)
                {
                    return cameras[i];
                }
            }

            return cameras[0];
        }
    }

    /// <summary>The number of enabled cameras in the current runtime.</summary>
    public static int allCamerasCount => RenderRegistry.Current?.Cameras.Count ?? 0;

    /// <summary>Appends the enabled cameras to <paramref name="results"/>, in the order they were enabled.</summary>
    public static void GetAllCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        RenderRegistry? registry = RenderRegistry.Current;
        if (registry is null)
        {
            return;
        }

        for (int i = 0; i < registry.Cameras.Count; i++)
        {
            results.Add(registry.Cameras[i]);
        }
    }

    /// <summary>World to camera space (row vectors): +X right, +Y up, +Z forward. Scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quat.Conjugate(Rotation()));

    /// <summary>A world point in viewport space: x and y 0..1 from the bottom left, z the distance along forward.</summary>
    public Vec3 WorldToViewportPoint(Vec3 worldPoint)
    {
        Vec3 local = Vec3.Transform(worldPoint - transform.position, Quat.Conjugate(Rotation()));
        Vec2 half = HalfExtentsAt(local.Z);
        return new Vec3(0.5f + 0.5f * local.X / half.X, 0.5f + 0.5f * local.Y / half.Y, local.Z);
    }

    /// <summary>The world point at a viewport position (x, y 0..1 from the bottom left) and a distance z along forward.</summary>
    public Vec3 ViewportToWorldPoint(Vec3 viewportPoint)
    {
        Vec2 half = HalfExtentsAt(viewportPoint.Z);
        var local = new Vec3((viewportPoint.X * 2f - 1f) * half.X, (viewportPoint.Y * 2f - 1f) * half.Y, viewportPoint.Z);
        return transform.position + Vec3.Transform(local, Rotation());
    }

    /// <summary>A world point in pixels of a view of <paramref name="pixelSize"/>, origin at the bottom left; z as for viewport points.</summary>
    public Vec3 WorldToScreenPoint(Vec3 worldPoint, Vec2 pixelSize)
    {
        Vec3 v = WorldToViewportPoint(worldPoint);
        return new Vec3(v.X * pixelSize.X, v.Y * pixelSize.Y, v.Z);
    }

    /// <summary>The world point at a pixel (origin at the bottom left) of a view of <paramref name="pixelSize"/> and distance z.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screenPoint, Vec2 pixelSize)
    {
        if (pixelSize.X <= 0f || pixelSize.Y <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelSize), "The view needs a positive size.");
        }

        return ViewportToWorldPoint(new Vec3(screenPoint.X / pixelSize.X, screenPoint.Y / pixelSize.Y, screenPoint.Z));
    }

    /// <summary>As <see cref="WorldToScreenPoint(Vec3, Vec2)"/> for the current window size (the runtime's input screen size).</summary>
    public Vec3 WorldToScreenPoint(Vec3 worldPoint) => WorldToScreenPoint(worldPoint, ScreenSize());

    /// <summary>As <see cref="ScreenToWorldPoint(Vec3, Vec2)"/> for the current window size (the runtime's input screen size).</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screenPoint) => ScreenToWorldPoint(screenPoint, ScreenSize());

    /// <inheritdoc />
    protected override void OnEnable() => Runtime.Current?.GetSystem<RenderRegistry>().Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Runtime.Current?.GetSystem<RenderRegistry>().Remove(this);

    private static Vec2 ScreenSize() => Runtime.Current?.Input.screenSize ?? new Vec2(1280, 720);

    private Quat Rotation() => Quat.Normalize(transform.rotation);

    // Half width and half height of the view at a distance along forward.
    private Vec2 HalfExtentsAt(float distance)
    {
        float halfHeight;
        if (orthographic)
        {
            halfHeight = orthographicSize;
        }
        else
        {
            float d = MathF.Abs(distance) < MinimumDepth ? MinimumDepth : distance;
            halfHeight = d * MathF.Tan(fieldOfView * (MathF.PI / 360f));
        }

        return new Vec2(halfHeight * aspect, halfHeight);
    }
}
