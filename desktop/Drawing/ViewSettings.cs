using System.Numerics;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Rendering;

namespace Korvel.Desktop.Drawing;

/// <summary>What the 3D pass needs to know of a camera, taken from the scene's camera or made up when there is none.</summary>
internal readonly record struct ViewSettings(
    Vec3 Position,
    Quat Rotation,
    float FieldOfView,
    float Near,
    float Far,
    bool Orthographic,
    float OrthographicSize,
    float Aspect,
    ColorRGBA ClearColor)
{
    /// <summary>Where the view sits when the scene has no camera: behind and above the arena's centre.</summary>
    public static readonly Vec3 FallbackPosition = new(0, 10, -8);

    /// <summary>The background without a scene camera.</summary>
    public static readonly ColorRGBA FallbackClearColor = new(0.42f, 0.62f, 0.80f);

    public static ViewSettings From(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new ViewSettings(
            camera.transform.position + camera.viewOffset,
            Quat.Normalize(camera.transform.rotation),
            camera.fieldOfView,
            camera.nearClipPlane,
            camera.farClipPlane,
            camera.orthographic,
            camera.orthographicSize,
            camera.aspect,
            camera.clearColor);
    }

    /// <summary>A perspective view from <see cref="FallbackPosition"/> toward the origin.</summary>
    public static ViewSettings Fallback(float aspect) => new(
        FallbackPosition,
        VecMath.LookRotation(-FallbackPosition, Vec3.UnitY),
        60f,
        0.3f,
        1000f,
        false,
        5f,
        aspect,
        FallbackClearColor);

    /// <summary>
    /// World to OpenGL eye space (row vectors). The game's world is left-handed (+Z forward) and OpenGL
    /// looks down -Z, so camera space is turned into eye space by negating Z: +X stays on the right of
    /// the screen. The matrix has a negative determinant, so triangle winding flips on screen.
    /// </summary>
    public Matrix4x4 ViewMatrix() =>
        Matrix4x4.CreateTranslation(-Position)
        * Matrix4x4.CreateFromQuaternion(Quat.Conjugate(Rotation))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL projection (row vectors, clip depth -1..1).</summary>
    public Matrix4x4 ProjectionMatrix()
    {
        float near = Near;
        float far = Far;
        if (Orthographic)
        {
            float halfHeight = OrthographicSize;
            return new Matrix4x4(
                1f / (halfHeight * Aspect), 0, 0, 0,
                0, 1f / halfHeight, 0, 0,
                0, 0, -2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }

        float f = 1f / MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return new Matrix4x4(
            f / Aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
