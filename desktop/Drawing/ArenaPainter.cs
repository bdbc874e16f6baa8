/*
 * Draws a flat floor with grid lines and a border, centred on the origin, and separately a set of
 * axis markers. Both methods issue Raylib 3D calls directly and keep no state, so they belong
 * inside an active 3D camera mode.
 */
using System.Numerics;
using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>The arena floor until the scene's own meshes are drawn: a 60 by 60 plane with a faint grid.</summary>
internal static class ArenaPainter
{
    public const float Size = 60f;
    private const float GridStep = 2f;
    private static readonly Color Floor = new(142, 196, 150, 255);
    private static readonly Color Grid = new(126, 180, 135, 255);
    private static readonly Color Edge = new(96, 150, 110, 255);

    public static void DrawFloor()
    {
        Raylib.DrawPlane(Vector3.Zero, new Vector2(Size, Size), Floor);
        const float half = Size / 2f;
        // Lifts the lines just above the plane, since at the same height they would flicker
        // against it.
        const float y = 0.01f;
        // Covers the inner lines only, from -28 to 28 in steps of 2, 29 each way; the border is
        // drawn afterwards in its own colour. The small margin stops rounding in t from adding a
        // line on the edge.
        for (float t = -half + GridStep; t < half - 0.001f; t += GridStep)
        {
            Raylib.DrawLine3D(new Vector3(t, y, -half), new Vector3(t, y, half), Grid);
            Raylib.DrawLine3D(new Vector3(-half, y, t), new Vector3(half, y, t), Grid);
        }

        Raylib.DrawLine3D(new Vector3(-half, y, -half), new Vector3(half, y, -half), Edge);
        Raylib.DrawLine3D(new Vector3(half, y, -half), new Vector3(half, y, half), Edge);
        Raylib.DrawLine3D(new Vector3(half, y, half), new Vector3(-half, y, half), Edge);
        Raylib.DrawLine3D(new Vector3(-half, y, half), new Vector3(-half, y, -half), Edge);
    }

    /// <summary>Axis markers for the developer: red at +X, blue at +Z, white at the origin.</summary>
    public static void DrawAxes()
    {
        // A centre at 0.25, half the cube's height, rests it on the ground.
        Raylib.DrawCube(new Vector3(0, 0.25f, 0), 0.5f, 0.5f, 0.5f, Color.RayWhite);
        Raylib.DrawCube(new Vector3(4, 0.25f, 0), 0.5f, 0.5f, 0.5f, new Color(220, 60, 60, 255));
        Raylib.DrawCube(new Vector3(0, 0.25f, 4), 0.5f, 0.5f, 0.5f, new Color(60, 90, 220, 255));
        Raylib.DrawCubeWires(new Vector3(4, 0.25f, 0), 0.5f, 0.5f, 0.5f, Color.Black);
        Raylib.DrawCubeWires(new Vector3(0, 0.25f, 4), 0.5f, 0.5f, 0.5f, Color.Black);
    }
}
