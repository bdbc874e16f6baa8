using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// Opens and closes the 3D pass with our own view and projection. The view mirrors the right-handed
/// OpenGL world into the game's left-handed one, which turns front faces clockwise on screen, so the
/// pass culls front-facing (counter-clockwise) triangles instead of back ones.
/// </summary>
internal static class WorldPass
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    public static void Begin(in ViewSettings view)
    {
        // BeginMode3D pushes the 2D projection and enables depth; its own matrices are then replaced.
        var dummy = new Camera3D(view.Position, view.Position + Vec3.UnitZ, Vec3.UnitY, view.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Transpose(view.ProjectionMatrix()));
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Transpose(view.ViewMatrix()));
        Rlgl.SetCullFace(CullFaceFront);
    }

    public static void End()
    {
        // The batch is drawn with the cull state current at flush time, so flush before restoring it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceBack);
        Raylib.EndMode3D();
    }
}
