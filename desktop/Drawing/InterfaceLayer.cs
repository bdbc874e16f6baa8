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
    private readonly LayerCoverage[] coverage = [new(), new()];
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

        coverage[current].Reset(width, height);
        Raylib.BeginTextureMode(targets[current]);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual; alpha adds up as coverage, which makes the colour premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return current;
    }

    /// <summary>Where the layer being drawn holds anything: every painter reports its boxes here.</summary>
    public LayerCoverage Coverage => coverage[current];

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
        Texture2D texture = targets[which].Texture;
        LayerCoverage cover = coverage[which];
        if (cover.All)
        {
            Lay(texture, 0, 0, texture.Width, texture.Height);
        }
        else
        {
            // One quad per run of covered tiles in a row.
            for (int row = 0; row < cover.Rows; row++)
            {
                for (int column = 0; column < cover.Columns;)
                {
                    (int start, int length) = cover.NextRun(row, column);
                    if (length == 0)
                    {
                        break;
                    }

                    int x = start * LayerCoverage.TileSize;
                    int y = row * LayerCoverage.TileSize;
                    Lay(texture, x, y, Math.Min(length * LayerCoverage.TileSize, texture.Width - x), Math.Min(LayerCoverage.TileSize, texture.Height - y));
                    column = start + length;
                }
            }
        }

        Raylib.EndBlendMode();
    }

    // A part of the layer (pixels, y down) where it belongs; render textures are stored bottom row first.
    private static void Lay(Texture2D texture, int x, int y, int width, int height)
    {
        var source = new Rectangle(x, texture.Height - y - height, width, -height);
        Raylib.DrawTextureRec(texture, source, new Vector2(x, y), Color.White);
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
