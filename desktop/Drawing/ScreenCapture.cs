/*
 * Reads the drawn frame back from the screen and writes it as a PNG into a folder fixed at
 * construction; a null folder switches all capture off.
 */
using System.Globalization;
using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>Saves drawn frames as PNG files: the last one as final.png, and every Nth when asked.</summary>
internal sealed class ScreenCapture
{
    private readonly string? folder;
    private readonly int? every;

    public ScreenCapture(string? folder, int? every)
    {
        this.every = every;
        if (folder is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            // Set only once the directory exists, so a failed creation leaves the field null and
            // AfterDraw returns at once.
            this.folder = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Korvel.Engine.Diagnostics.Log.Error($"Screenshots are off: cannot create '{folder}': {e.Message}");
        }
    }

    public bool Enabled => folder is not null;

    /// <summary>Call after drawing and before EndDrawing, while the back buffer holds the frame.</summary>
    public void AfterDraw(GameSession session, int frame, bool last)
    {
        if (folder is null)
        {
            return;
        }

        // With every = 10, frames 0, 10 and 20 match; a null every matches none, leaving only the
        // last frame.
        bool periodic = every is int n && frame % n == 0;
        if (!periodic && !last)
        {
            return;
        }

        try
        {
            // Raylib queues draw calls, so the batch is flushed first; otherwise shapes still
            // queued would be absent from the pixels read back.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            try
            {
                if (periodic)
                {
                    string name = "frame-" + frame.ToString("D5", CultureInfo.InvariantCulture) + ".png";
                    Raylib.ExportImage(image, Path.Combine(folder, name));
                }

                if (last)
                {
                    Raylib.ExportImage(image, Path.Combine(folder, "final.png"));
                }
            }
            finally
            {
                // The image is unmanaged memory, released even when an export throws.
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e)
        {
            session.Report(e);
        }
    }
}
