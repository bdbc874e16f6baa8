using Korvel.Engine;
using Korvel.Utility;
using Raylib_cs;

namespace Korvel.Desktop.Platform;

/// <summary>
/// The library's platform services on the desktop: the ad service (a window overlay, or a fake
/// without a window), the key codes the screenshot key reads, screenshots asked for by scene
/// utilities, and the target frame rate they set.
/// </summary>
internal sealed class LibraryServices
{
    private int frameRateVersion = -1;

    /// <summary>Chooses the ad service for the run; <c>--no-ads</c> makes no video available.</summary>
    public static void InstallAds(bool headless, bool noAds)
    {
        AdService.current = headless ? new FakeAdService() : new WindowAdService();
        AdService.isAdsEnabled = !noAds;
    }

    /// <summary>Feeds the held state of every key code from the window's keyboard.</summary>
    public static void ReadKeys(Runtime runtime)
    {
        KeyCodeInput keys = runtime.GetSystem<KeyCodeInput>();
        KeyCode[] all = KeyCodeInput.AllKeys;
        for (int i = 0; i < all.Length; i++)
        {
            keys.SetKey(all[i], Raylib.IsKeyDown((KeyboardKey)(int)all[i]));
        }
    }

    /// <summary>Applies a frame rate set by the scene since the last call; 0 or less gives the program default (0: no cap beyond vsync).</summary>
    public void ApplyFrameRate(Runtime runtime, int programDefault)
    {
        TargetFrameRate rate = runtime.GetSystem<TargetFrameRate>();
        if (rate.version == frameRateVersion)
        {
            return;
        }

        frameRateVersion = rate.version;
        FramePacer.SetCap(rate.value > 0 ? rate.value : programDefault);
    }

    /// <summary>Moves the screenshots asked for into <paramref name="into"/>, to be saved with the frame drawn from this state.</summary>
    public static void TakeScreenshotRequests(Runtime runtime, List<string> into)
    {
        ScreenshotRequests requests = runtime.GetSystem<ScreenshotRequests>();
        while (requests.TryDequeue(out string path))
        {
            into.Add(path);
        }
    }

    /// <summary>Saves the frame drawn under each path taken and forgets them; call before the frame is shown.</summary>
    public static void SaveScreenshots(List<string> paths)
    {
        if (paths.Count == 0)
        {
            return;
        }

        Image image = Raylib.LoadImageFromScreen();
        try
        {
            for (int i = 0; i < paths.Count; i++)
            {
                Save(image, paths[i]);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            paths.Clear();
        }
    }

    private static void Save(Image image, string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            // Raylib writes PNG reliably; other extensions fall back to it.
            if (!Raylib.ExportImage(image, path) && !Raylib.ExportImage(image, Path.ChangeExtension(path, ".png")))
            {
                Korvel.Engine.Diagnostics.Log.Warning("Screenshot not saved: " + path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Korvel.Engine.Diagnostics.Log.Warning("Screenshot not saved: " + path + ": " + e.Message);
        }
    }
}
