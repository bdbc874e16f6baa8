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
        var worlds = new WorldTurns(session, world);
        var frame = new FrameParts(new LabelPainter(), new UiPainter(), fonts, new DevOverlay { Visible = options.DebugLog });
        var input = new InterfaceInput();
        var capture = new ScreenCapture(options.ScreenshotDir, options.ScreenshotEvery);
        ScriptPlayer? script = ScriptPlayer.For(options);
        var library = new LibraryServices();
        var levelFault = new LevelFaultPanel();
        FrameStats? stats = options.FrameStats ? new FrameStats() : null;

        // Each round the loop takes the input while the scene is its own, starts the simulation of the frame
        // (which then collects the world into one of the two renderers), and meanwhile draws and shows the
        // frame before from the other; then, the simulation done, it draws this frame's interface, the only
        // step of the loop's that reads the scene.
        var simulation = new SimulationThread(session, SimulationThread.Wanted);
        var layer = new InterfaceLayer();
        // Two frames are in flight: one drawn and not yet shown, and one collected and waiting to be drawn.
        FrameShots[] shotLists = [new(), new()];
        Prepared prepared = default;
        Prepared drawn = default;
        int count = 0;
        bool focused = Raylib.IsWindowFocused();
        try
        {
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
                levelFault.HandleInput(session, state, PointerScale(state));
                session.ApplyScreen(RenderSize());
                Steer(session, input, state, options.Autoplay);
                WorldRenderer collecting = worlds.Next(RenderSize());
                simulation.Start(script is null ? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime) : ScriptPlayer.Step, worlds.CollectCurrent);

                // The frame drawn last round was rasterised while this round's input and interface were made.
                double swap = drawn.Ready ? Show(session, layer, drawn, capture, script) : 0;
                drawn = prepared;
                double drawing = drawn.Ready ? DrawPrepared(session, frame, drawn) : 0;
                double waiting = simulation.Join();

                // The scene is the loop's again.
                library.ApplyFrameRate(session.Runtime, DisplaySettings.FrameCap);
                settings.ApplyToWindow();
                settings.SaveIfChanged();
                bool done = afterFrame?.Invoke() ?? false;
                done |= script is { QuitRequested: true } || levelFault.QuitRequested;
                done |= session.Interface.Bindings.IsQuitRequested;
                bool last = done || (options.Frames is int n && count == n - 1);
                if (script is null)
                {
                    InputReader.SampleMidFrame();
                }

                FrameTimings timings = frame.Overlay.Timings;
                long preparing = System.Diagnostics.Stopwatch.GetTimestamp();
                bool shownInMatch = drawn.InMatch;
                prepared = Prepare(session, frame, collecting, layer, levelFault, script, shotLists[count % 2], count, last);
                drawing += System.Diagnostics.Stopwatch.GetElapsedTime(preparing).TotalMilliseconds;
                timings.Record(simulation.LastMs, drawing, swap, waiting);
                if (stats is not null && shownInMatch)
                {
                    stats.Add(timings, drawn.World!);
                }

                count++;
                if (done)
                {
                    break;
                }
            }

            if (drawn.Ready)
            {
                Show(session, layer, drawn, capture, script);
            }

            if (prepared.Ready)
            {
                // The last frame simulated is drawn too; a run stopped by the window or a signal saves it as the final picture.
                DrawPrepared(session, frame, prepared);
                Show(session, layer, prepared with { Last = true }, capture, script);
            }
        }
        finally
        {
            simulation.Dispose();
            layer.Dispose();
        }

        if (stats is not null)
        {
            Console.Write(stats.Summary());
            if (Environment.GetEnvironmentVariable("PELMORA_FRAME_LOG") is { Length: > 0 } frameLog)
            {
                stats.WriteFrames(frameLog);
            }
        }

        // GL resources go before the context does.
        worlds.Dispose();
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

    // The simulation is idle and has collected the world into `world`: lay the interface out, draw it into
    // its layer, and take what is to be saved with the frame.
    private static Prepared Prepare(GameSession session, FrameParts parts, WorldRenderer world, InterfaceLayer layer, LevelFaultPanel levelFault, ScriptPlayer? script, FrameShots shots, int count, bool last)
    {
        Vector2 screen = RenderSize();
        ViewSettings view = default;
        int slot = -1;
        try
        {
            session.ApplyScreen(screen);
            view = session.View(screen.X / screen.Y);
            parts.Labels.CollectInWorld(session.Runtime, parts.Fonts, view, screen);
            slot = layer.Begin(screen);
            try
            {
                parts.Labels.DrawOnScreen(session.Runtime, parts.Fonts, view, screen, layer.Coverage);
                parts.Interface.Draw(session.Runtime, session.Interface, parts.Fonts, layer.Coverage);

                // The overlay and the fault panel are seldom shown and are laid over whole.
                if (parts.Overlay.Visible)
                {
                    parts.Overlay.Draw(parts.Fonts.Bold, session, world);
                    layer.Coverage.CoverAll();
                }

                if (levelFault.Visible)
                {
                    levelFault.Draw(parts.Fonts, screen);
                    layer.Coverage.CoverAll();
                }
            }
            finally
            {
                layer.End();
            }
        }
        catch (Exception e)
        {
            session.Report(e);
        }

        LibraryServices.TakeScreenshotRequests(session.Runtime, shots.Library);
        script?.TakeDueShots(shots.Script);
        return new Prepared(true, world, view, slot, shots, count, last, InMatch(session.Interface.Bindings));
    }

    // Runs while the next frame is simulated: nothing here reads the scene. Hands the frame to OpenGL
    // without waiting for it to be rasterised; returns the milliseconds spent.
    private static double DrawPrepared(GameSession session, FrameParts parts, in Prepared frame)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(frame.View.ClearColor.ToRaylib());
            frame.World!.DrawCollected(frame.View, parts.Labels, parts.Fonts);
            GpuFlush.Start();
        }
        catch (Exception e)
        {
            session.Report(e);
        }

        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // Lays the frame's interface over its world, saves the pictures wanted of it and shows it once the frame
    // cap allows; returns the milliseconds spent. Laying the layer over waits for the world's rasterising,
    // which has had the interface and input of the next frame to run in.
    private static double Show(GameSession session, InterfaceLayer layer, in Prepared frame, ScreenCapture capture, ScriptPlayer? script)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            layer.DrawOver(frame.Layer);
            capture.AfterDraw(session, frame.Count, frame.Last);
            script?.SaveShots(frame.Shots!.Script);
            LibraryServices.SaveScreenshots(frame.Shots!.Library);
            Rlgl.DrawRenderBatchActive();
        }
        catch (Exception e)
        {
            session.Report(e);
        }

        FramePacer.WaitToShow();
        Raylib.EndDrawing();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // A frame collected and its interface drawn, waiting to be drawn and shown.
    private readonly record struct Prepared(bool Ready, WorldRenderer? World, ViewSettings View, int Layer, FrameShots? Shots, int Count, bool Last, bool InMatch);

    // The pictures to save of one frame: asked for by the scene, and by the script.
    private sealed class FrameShots
    {
        public List<string> Library { get; } = new();

        public List<string> Script { get; } = new();
    }

    private sealed record FrameParts(LabelPainter Labels, UiPainter Interface, FontPair Fonts, DevOverlay Overlay);
}
