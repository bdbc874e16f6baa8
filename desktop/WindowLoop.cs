using System.Numerics;
using Korvel.Desktop.Audio;
using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Drawing;
using Korvel.Desktop.Drawing.World;
using Korvel.Desktop.Input;
using Korvel.Desktop.Interface;
using Korvel.Desktop.Platform;
using Korvel.Desktop.Scripting;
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
    public static int Run(GameSession session, ProgramOptions options, StopSignals stop, Func<bool>? afterFrame = null)
    {
        TraceLogLevel logLevel = options.DebugLog ? TraceLogLevel.Info : TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(logLevel);
        DisplaySettings settings = session.Settings;
        Raylib.SetConfigFlags(settings.StartFlags());
        (int width, int height) = settings.StartSize;
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("pelmora: could not open a window (no display?); --headless runs without one");
            return 1;
        }

        // Escape belongs to the game; closing the window or a signal ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.StartFullscreen)
        {
            DisplaySettings.SetFullscreen(true, width, height);
        }

        settings.Opened();

        WorldRenderer world;
        try
        {
            world = new WorldRenderer();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("pelmora: " + e.Message);
            Raylib.CloseWindow();
            return 1;
        }

        RaylibAudioBackend? audio = options.Mute ? null : RaylibAudioBackend.Open(logLevel);
        session.Runtime.AudioBackend = audio;
        var fonts = new FontPair(new FontCache(FontLocator.FindSans(), logLevel), new FontCache(FontLocator.FindBoldSans(), logLevel));
        var frame = new FrameParts(world, new LabelPainter(), new UiPainter(), fonts, new DevOverlay { Visible = options.DebugLog });
        var input = new InterfaceInput();
        var capture = new ScreenCapture(options.ScreenshotDir, options.ScreenshotEvery);
        ScriptPlayer? script = ScriptPlayer.For(options);
        var library = new LibraryServices();
        var levelFault = new LevelFaultPanel();
        FrameStats? stats = options.FrameStats ? new FrameStats() : null;

        int count = 0;
        bool lastFrameSaved = false;
        bool drawnNotShown = false;
        bool focused = Raylib.IsWindowFocused();
        while ((options.Frames is not int limit || count < limit) && !stop.Requested && !Raylib.WindowShouldClose())
        {
            InputState state = session.Runtime.Input;
            InputReader.Read(state);
            script?.BeforeFrame(session, state);
            LibraryServices.ReadKeys(session.Runtime);
            if (state.GetKeyDown(Key.F3))
            {
                frame.Overlay.Visible = !frame.Overlay.Visible;
            }

            Shell(session, state, script is null, ref focused);

            // Input acts on the interface as it was drawn last frame.
            Vector2 screen = RenderSize();
            levelFault.HandleInput(session, state, PointerScale(state));
            session.ApplyScreen(screen);
            Steer(session, input, state, options.Autoplay);
            FrameTimings timings = frame.Overlay.Timings;
            timings.FrameStarts();
            session.Frame(script is null ? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime) : ScriptPlayer.Step);
            timings.Simulated();
            if (drawnNotShown)
            {
                // The frame drawn last time round was rasterised while this one was simulated; this one is
                // collected while that one is shown.
                CollectAhead(session, world);
                FramePacer.WaitToShow();
                Raylib.EndDrawing();
                drawnNotShown = false;
                timings.Shown();
            }

            library.ApplyFrameRate(session.Runtime, DisplaySettings.FrameCap);
            settings.ApplyToWindow();
            settings.SaveIfChanged();
            FinishCollect(session, world);
            bool done = afterFrame?.Invoke() ?? false;
            done |= script is { QuitRequested: true } || levelFault.QuitRequested;
            done |= session.Interface.Bindings.IsQuitRequested;

            bool last = done || (options.Frames is int n && count == n - 1);
            if (script is null)
            {
                InputReader.SampleMidFrame();
            }

            Raylib.BeginDrawing();
            Draw(session, frame);
            levelFault.Draw(fonts, RenderSize());
            capture.AfterDraw(session, count, last);
            script?.AfterDraw(session);
            LibraryServices.SaveScreenshots(session.Runtime);
            GpuFlush.Start();
            drawnNotShown = true;
            timings.Drawn();
            if (stats is not null && InMatch(session.Interface.Bindings))
            {
                stats.Add(timings, world);
            }

            lastFrameSaved = last;
            count++;
            if (done)
            {
                break;
            }
        }

        if (drawnNotShown)
        {
            Raylib.EndDrawing();
        }

        if (capture.Enabled && !lastFrameSaved)
        {
            // Stopped by the window or a signal: draw the state once more for the final picture.
            Raylib.BeginDrawing();
            Draw(session, frame);
            levelFault.Draw(fonts, RenderSize());
            capture.AfterDraw(session, count, last: true);
            Raylib.EndDrawing();
        }

        if (stats is not null)
        {
            Console.Write(stats.Summary());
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

    private static Vector2 PointerScale(InputState state)
    {
        Vector2 window = state.screenSize;
        return window.X > 0f && window.Y > 0f ? RenderSize() / window : Vector2.One;
    }

    // The window's own keys (F11 and Alt+Enter flip fullscreen) and focus: losing it pauses a match.
    // A scripted run ignores focus, which a virtual display may never give.
    private static void Shell(GameSession session, InputState state, bool watchFocus, ref bool focused)
    {
        bool alt = state.GetKey(Key.LeftAlt) || state.GetKey(Key.RightAlt);
        if (state.GetKeyDown(Key.F11) || (alt && (state.GetKeyDown(Key.Enter) || state.GetKeyDown(Key.KeypadEnter))))
        {
            DisplaySettings.ToggleFullscreen();
        }

        bool now = Raylib.IsWindowFocused();
        if (watchFocus && focused && !now)
        {
            session.Runtime.MakeCurrent();
            session.Interface.Bindings.FocusLost();
        }

        focused = now;
        ShowCursorInMenus(session.Interface.Bindings, state);
    }

    // The cursor shows in menus and whenever the mouse moves or presses; keys or a pad steering a
    // running match hide it until then.
    private static void ShowCursorInMenus(GameBindings bindings, InputState state)
    {
        bool match = InMatch(bindings);
        bool menu = !match || InputTargets.From(bindings).MenuOpen;
        bool mouse = Raylib.GetMouseDelta() != Vector2.Zero || state.GetPointer();
        bool steering = StickInput.AnyKeyHeld(state, GameBindings.Keys) || StickInput.FromPad(state.gamepadLeftStick) != Vector2.Zero;
        if (menu || mouse)
        {
            if (Raylib.IsCursorHidden())
            {
                Raylib.ShowCursor();
            }
        }
        else if (steering && !Raylib.IsCursorHidden())
        {
            Raylib.HideCursor();
        }
    }

    private static bool InMatch(GameBindings bindings) =>
        bindings.Main is { } mc && mc.gameState is { state: Korvel.GameTemplate.GameStateEnum.Game };

    private static Vector2 RenderSize() => new(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

    private static void Steer(GameSession session, InterfaceInput input, InputState state, bool autoplay)
    {
        try
        {
            InterfaceSystem ui = session.Interface;
            session.Runtime.MakeCurrent();
            input.Apply(state, ui.Layouts, ui.LayoutCount, InputTargets.From(ui.Bindings), PointerScale(state), steer: !autoplay);
        }
        catch (Exception e)
        {
            session.Report(e);
        }
    }

    private static void Draw(GameSession session, FrameParts parts)
    {
        try
        {
            Vector2 screen = RenderSize();
            session.ApplyScreen(screen);
            ViewSettings view = session.View(screen.X / screen.Y);
            Raylib.ClearBackground(view.ClearColor.ToRaylib());
            parts.World.Draw(session.Runtime, view, session.CullingMask(), parts.Labels, parts.Fonts, screen);
            parts.Labels.DrawOnScreen(session.Runtime, parts.Fonts, view, screen);
            parts.Interface.Draw(session.Runtime, session.Interface, parts.Fonts);
            if (parts.Overlay.Visible)
            {
                parts.Overlay.Draw(parts.Fonts.Bold, session, parts.World);
            }
        }
        catch (Exception e)
        {
            session.Report(e);
        }
    }

    // Only the camera is read here: the interface is laid out again when the frame is drawn.
    private static void CollectAhead(GameSession session, WorldRenderer world)
    {
        try
        {
            Vector2 screen = RenderSize();
            session.ApplyAspect(screen.X / screen.Y);
            world.StartCollect(session.Runtime, session.View(screen.X / screen.Y), session.CullingMask(), screen);
        }
        catch (Exception e)
        {
            session.Report(e);
        }
    }

    // The scene is the loop's again from here on.
    private static void FinishCollect(GameSession session, WorldRenderer world)
    {
        try
        {
            world.FinishCollect();
        }
        catch (Exception e)
        {
            session.Report(e);
        }
    }

    private sealed record FrameParts(WorldRenderer World, LabelPainter Labels, UiPainter Interface, FontPair Fonts, DevOverlay Overlay);
}
