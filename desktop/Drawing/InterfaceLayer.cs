using System.Numerics;
using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// The interface drawn into a texture of its own, laid over the world later. The interface reads the
/// scene, so it is drawn while the simulation waits; the world, drawn from what was collected, and this
/// layer over it can then go to OpenGL while the next frame is simulated. The layer holds colours
/// premultiplied by their alpha, so anything see-through looks as it would drawn straight on the world.
/// Two textures take turns, so drawing one never waits for the frame still rasterising from the other.
/// </summary>
internal sealed class InterfaceLayer : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly RenderTexture2D[] targets = new RenderTexture2D[2];
    private readonly bool[] loaded = new bool[2];
    private int current;

    /// <summary>Starts drawing the layer at the window's render size, cleared to nothing; returns which texture it is, for <see cref="DrawOver"/>.</summary>
    public int Begin(Vector2 screen)
    {
        int width = Math.Max(1, (int)screen.X);
        int height = Math.Max(1, (int)screen.Y);
        current = 1 - current;
        if (!loaded[current] || targets[current].Texture.Width != width || targets[current].Texture.Height != height)
        {
            Unload(current);
            targets[current] = Raylib.LoadRenderTexture(width, height);
            loaded[current] = true;
        }

        Raylib.BeginTextureMode(targets[current]);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual; alpha adds up as coverage, which makes the colour premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return current;
    }

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Lays the layer drawn as <paramref name="which"/> over what is drawn; inside the frame's drawing. With a
    /// software renderer this waits for the frame's rasterising, so it belongs right before the frame is shown.
    /// </summary>
    public void DrawOver(int which)
    {
        if (which is < 0 or > 1 || !loaded[which])
        {
            return;
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first.
        Texture2D texture = targets[which].Texture;
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTextureRec(texture, source, Vector2.Zero, Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        Unload(0);
        Unload(1);
    }

    private void Unload(int i)
    {
        if (loaded[i])
        {
            Raylib.UnloadRenderTexture(targets[i]);
            loaded[i] = false;
        }
    }
}
