using System.Globalization;
using System.Numerics;
using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Input;
using Korvel.Desktop.Interface;
using Korvel.Engine.Input;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Raylib_cs;
using EngineKey = Korvel.Engine.Input.Key;
using EnginePad = Korvel.Engine.Input.GamepadButton;

namespace Korvel.Desktop.Scripting;

/// <summary>
/// Plays an <see cref="InputScript"/> into the window loop: before each frame it writes the script's keys,
/// pointer and stick over what the devices gave, and after drawing it saves the frame's screenshots.
/// The script's clock is the frame count, one frame being <see cref="Step"/>.
/// </summary>
internal sealed class ScriptPlayer
{
    /// <summary>The fixed frame time under a script, in seconds.</summary>
    public const float Step = 1f / InputScript.FramesPerSecond;

    /// <summary>Frames a named click holds the pointer down before letting go.</summary>
    public const int ClickFrames = 2;

    private static readonly EngineKey[] Keys = Enum.GetValues<EngineKey>();
    private static readonly EnginePad[] Pads = Enum.GetValues<EnginePad>();

    private readonly InputScript script;
    private readonly string? shotFolder;
    private readonly TextWriter errors;
    private readonly bool[] held = new bool[Keys.Length];
    private readonly List<string> dueShots = new();
    private Vector2 pointer;
    private bool pointerHeld;
    private Vector2 stick;
    private bool stickSet;
    private int releaseAt = -1;
    private int downAt = -1;
    private bool tapped;
    private int next;

    public ScriptPlayer(InputScript script, string? shotFolder, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(errors);
        this.script = script;
        this.shotFolder = shotFolder;
        this.errors = errors;
    }

    /// <summary>The frame the next <see cref="BeforeFrame(InputState, IReadOnlyList{CanvasLayout}, int, in InputTargets)"/> plays, from 0.</summary>
    public int Frame { get; private set; }

    /// <summary>True from the frame of a quit line on: the loop stops after drawing it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Screenshots due after this frame is drawn, as file names without ".png"; moved out by <see cref="TakeDueShots"/>.</summary>
    public IReadOnlyList<string> DueShots => dueShots;

    /// <summary>The player for the command line's script, or null without one.</summary>
    public static ScriptPlayer? For(ProgramOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Script is InputScript script ? new ScriptPlayer(script, options.ScreenshotDir, Console.Error) : null;
    }

    /// <summary>Call after the devices were read and before the interface takes its input.</summary>
    public void BeforeFrame(GameSession session, InputState input)
    {
        ArgumentNullException.ThrowIfNull(session);
        InterfaceSystem ui = session.Interface;
        session.Runtime.MakeCurrent();
        BeforeFrame(input, ui.Layouts, ui.LayoutCount, InputTargets.From(ui.Bindings));
    }

    /// <summary>
    /// Plays this frame's lines and writes the script's state into the input. A click looks its button up
    /// in the layouts as drawn last frame, as a player's eye would.
    /// </summary>
    public void BeforeFrame(InputState input, IReadOnlyList<CanvasLayout> layouts, int layoutCount, in InputTargets targets)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(layouts);
        if (releaseAt == Frame)
        {
            pointerHeld = false;
            releaseAt = -1;
        }

        IReadOnlyList<ScriptEvent> events = script.Events;
        while (next < events.Count && events[next].Frame <= Frame)
        {
            Play(events[next], input, layouts, layoutCount, targets);
            next++;
        }

        for (int i = 0; i < Keys.Length; i++)
        {
            input.SetKey(Keys[i], held[i]);
        }

        for (int i = 0; i < Pads.Length; i++)
        {
            input.SetGamepadButton(Pads[i], false);
        }

        input.pointerPosition = pointer;
        input.SetPointerButton(pointerHeld);
        if (tapped)
        {
            // Down and up on one frame: a click shorter than a frame, as a quick real click can be.
            input.TapPointer();
            tapped = false;
        }

        input.gamepadConnected = stickSet;
        input.gamepadLeftStick = stick;
        Frame++;
    }

    /// <summary>
    /// Moves the screenshots due after this frame into <paramref name="into"/>: a loop that draws a frame
    /// while the next is simulated saves them with <see cref="SaveShots"/> once that frame is drawn.
    /// </summary>
    public void TakeDueShots(List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.AddRange(dueShots);
        dueShots.Clear();
    }

    /// <summary>Saves the screenshots taken with <see cref="TakeDueShots"/> and forgets them; call after drawing and before EndDrawing, while the back buffer holds the frame.</summary>
    public void SaveShots(List<string> shots)
    {
        ArgumentNullException.ThrowIfNull(shots);
        if (shots.Count == 0)
        {
            return;
        }

        try
        {
            if (shotFolder is not null)
            {
                Directory.CreateDirectory(shotFolder);
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib.LoadImageFromScreen();
                try
                {
                    for (int i = 0; i < shots.Count; i++)
                    {
                        string path = Path.Combine(shotFolder, shots[i] + ".png");
                        if (!Raylib.ExportImage(image, path))
                        {
                            errors.WriteLine($"pelmora: script {script.File}: could not save {path}");
                        }
                    }
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"pelmora: script {script.File}: cannot save screenshots in '{shotFolder}': {e.Message}");
        }
        finally
        {
            shots.Clear();
        }
    }

    private void Play(in ScriptEvent e, InputState input, IReadOnlyList<CanvasLayout> layouts, int layoutCount, in InputTargets targets)
    {
        switch (e.Action)
        {
            case ScriptAction.PointerMove:
                pointer = e.Point;
                break;
            case ScriptAction.PointerDown:
                pointerHeld = true;
                downAt = Frame;
                releaseAt = -1;
                break;
            case ScriptAction.PointerUp:
                tapped |= pointerHeld && downAt == Frame;
                pointerHeld = false;
                releaseAt = -1;
                break;
            case ScriptAction.KeyDown:
            case ScriptAction.KeyUp:
                held[Array.IndexOf(Keys, e.Key)] = e.Action == ScriptAction.KeyDown;
                break;
            case ScriptAction.Stick:
                stick = e.Point;
                stickSet = e.Point != Vector2.Zero;
                break;
            case ScriptAction.Click:
            case ScriptAction.Tap:
                Click(e, input, layouts, layoutCount, targets);
                break;
            case ScriptAction.Screenshot:
                dueShots.Add(e.Name!);
                break;
            case ScriptAction.Quit:
                QuitRequested = true;
                break;
        }
    }

    private void Click(in ScriptEvent e, InputState input, IReadOnlyList<CanvasLayout> layouts, int layoutCount, in InputTargets targets)
    {
        UIButton? button = e.Button == ScriptButton.Named ? NamedButton(e.Name!, layouts, layoutCount) : Find(e.Button, targets);
        if (button is not null && button.Exists() && WindowPoint(button.gameObject, input, layouts, layoutCount) is Vector2 at)
        {
            pointer = at;
            if (e.Action == ScriptAction.Tap)
            {
                tapped = true;
                pointerHeld = false;
                releaseAt = -1;
                return;
            }

            pointerHeld = true;
            releaseAt = Frame + ClickFrames;
            return;
        }

        string what = e.Button == ScriptButton.Named ? e.Name! : e.Button.ToString().ToUpperInvariant();
        errors.WriteLine($"pelmora: script {script.File}, line {e.Line}: no {what} button on screen at {e.Time.ToString(CultureInfo.InvariantCulture)} s; the click is skipped");
    }

    // The topmost laid-out, usable button whose object has the name.
    private static UIButton? NamedButton(string name, IReadOnlyList<CanvasLayout> layouts, int layoutCount)
    {
        for (int l = layoutCount - 1; l >= 0; l--)
        {
            ReadOnlySpan<LaidOutElement> elements = layouts[l].Elements;
            for (int i = elements.Length - 1; i >= 0; i--)
            {
                if (elements[i].Object.name == name && elements[i].Object.GetComponent<UIButton>() is { interactable: true, isActiveAndEnabled: true } button)
                {
                    return button;
                }
            }
        }

        return null;
    }

    private static UIButton? Find(ScriptButton name, in InputTargets targets)
    {
        return name switch
        {
            ScriptButton.Play => targets.Play,
            ScriptButton.Continue => targets.Continue,
            ScriptButton.Toss => targets.Toss,
            ScriptButton.Resume => targets.Game?.ResumeButton,
            ScriptButton.Settings => targets.Game?.SettingsButton,
            ScriptButton.UiScale => targets.Game?.UiScaleButton,
            _ => targets.Game?.BackButton,
        };
    }

    // The centre of an object's laid-out rectangle in window pixels, or null when no layout shows it.
    private static Vector2? WindowPoint(GameObject go, InputState input, IReadOnlyList<CanvasLayout> layouts, int layoutCount)
    {
        for (int l = layoutCount - 1; l >= 0; l--)
        {
            CanvasLayout layout = layouts[l];
            int index = layout.IndexOf(go);
            if (index < 0)
            {
                continue;
            }

            Vector2 pixel = layout.CanvasToScreen(layout[index].Bounds.Center);
            Vector2 window = input.screenSize;
            Vector2 render = layout.Screen;
            return window.X > 0f && window.Y > 0f && render.X > 0f && render.Y > 0f ? pixel * window / render : pixel;
        }

        return null;
    }
}
