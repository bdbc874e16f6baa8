using Korvel.Desktop.Audio;
using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Drawing;
using Korvel.Desktop.Drawing.World;
using Korvel.Desktop.Platform;
using Korvel.Desktop.Text;
using Korvel.Engine.Input;
using Raylib_cs;

namespace Korvel.Desktop;

/// <summary>The windowed loop: open the window, then input, frame and drawing until asked to stop, then unload.</summary>
internal static class WindowLoop
{
    private const string Title = "Pelmora";
    private const float MaxFrameTime = 0.1f;

    /// <summary>Returns the exit code: 0, or 1 when no window could be opened.</summary>
    public static int Run(GameSession session, ProgramOptions options, StopSignals stop)
    {
        TraceLogLevel logLevel = options.DebugLog ? TraceLogLevel.Info : TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(logLevel);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("pelmora: could not open a window (no display?); --headless runs without one");
            return 1;
        }

        // Escape belongs to the game; closing the window or a signal ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }

        RaylibAudioBackend? audio = options.Mute ? null : RaylibAudioBackend.Open();
        session.Runtime.AudioBackend = audio;
        var fonts = new FontPair(new FontCache(FontLocator.FindSans(), logLevel), new FontCache(FontLocator.FindBoldSans(), logLevel));
        var labels = new LabelPainter();
        var overlay = new DevOverlay();
        var world = new WorldRenderer();
        var capture = new ScreenCapture(options.ScreenshotDir, options.ScreenshotEvery);

        int frame = 0;
        bool lastFrameSaved = false;
        while ((options.Frames is not int limit || frame < limit) && !stop.Requested && !Raylib.WindowShouldClose())
        {
            InputReader.Read(session.Runtime.Input);
            if (session.Runtime.Input.GetKeyDown(Key.F3))
            {
                overlay.Visible = !overlay.Visible;
            }

            float aspect = Aspect();
            session.ApplyAspect(aspect);
            session.Frame(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));

            bool last = options.Frames is int n && frame == n - 1;
            Raylib.BeginDrawing();
            Draw(session, world, labels, fonts, overlay, aspect);
            capture.AfterDraw(session, frame, last);
            Raylib.EndDrawing();
            lastFrameSaved = last;
            frame++;
        }

        if (capture.Enabled && !lastFrameSaved)
        {
            // Stopped by the window or a signal: draw the state once more for the final picture.
            Raylib.BeginDrawing();
            Draw(session, world, labels, fonts, overlay, Aspect());
            capture.AfterDraw(session, frame, last: true);
            Raylib.EndDrawing();
        }

        // GL resources go before the context does.
        world.Dispose();
        fonts.Dispose();
        // Sounds still playing when the scenes unload later find the backend empty and stop quietly.
        session.Runtime.AudioBackend = null;
        audio?.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static float Aspect()
    {
        int h = Raylib.GetRenderHeight();
        return h > 0 ? (float)Raylib.GetRenderWidth() / h : 16f / 9f;
    }

    private static void Draw(GameSession session, WorldRenderer world, LabelPainter labels, FontPair fonts, DevOverlay overlay, float aspect)
    {
        try
        {
            session.ApplyAspect(aspect);
            ViewSettings view = session.View(aspect);
            Raylib.ClearBackground(view.ClearColor.ToRaylib());
            var screen = new System.Numerics.Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            world.Draw(session.Runtime, view, session.CullingMask(), labels, fonts, screen);
            labels.DrawOnScreen(session.Runtime, fonts, view, screen);

            if (overlay.Visible)
            {
                overlay.Draw(fonts.Bold, session.DescribeState());
            }
        }
        catch (Exception e)
        {
            session.Report(e);
        }
    }
}
