using System.Globalization;
using System.Numerics;
using Korvel.Desktop.Text;
using Korvel.Engine.Input;
using Raylib_cs;

namespace Korvel.Desktop.Interface;

/// <summary>
/// The window's answer to a level file that cannot be played: a panel over the game that names the
/// file and the fault and offers the previous playable level, or quitting. Enter or a click on the
/// first button plays the previous level, Escape or the second button quits.
/// </summary>
internal sealed class LevelFaultPanel
{
    private const string Heading = "This level cannot be played";
    private const string QuitText = "Quit";

    private static readonly Color Shade = new(0, 0, 0, 170);
    private static readonly Color Card = new(40, 44, 52, 250);
    private static readonly Color ButtonColor = new(70, 120, 200, 255);
    private static readonly Color QuitColor = new(110, 110, 118, 255);

    private readonly List<string> lines = new();
    private LevelFaultInfo? shown;
    private int previous;
    private string playText = "";
    private float wrappedAt = -1f;
    private Rectangle playButton;
    private Rectangle quitButton;

    /// <summary>True once the player chose to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while a fault is shown.</summary>
    public bool Visible => shown is not null;

    /// <summary>Picks up a new fault and acts on this frame's keys and click; call before the frame runs.</summary>
    public void HandleInput(GameSession session, InputState input, Vector2 pointerScale)
    {
        LevelFaultInfo? fault = session.LevelFault;
        if (!ReferenceEquals(fault, shown))
        {
            shown = fault;
            wrappedAt = -1f;
            if (fault is not null && session.Levels is { } levels)
            {
                previous = levels.PreviousPlayable(fault.Number);
                playText = previous > 0 ? "Play level " + previous.ToString(CultureInfo.InvariantCulture) : "";
            }
        }

        if (fault is null)
        {
            return;
        }

        Vector2 pointer = input.pointerPosition * pointerScale;
        bool click = input.GetPointerDown();
        if (input.GetKeyDown(Key.Escape) || (click && Raylib.CheckCollisionPointRec(pointer, quitButton)))
        {
            QuitRequested = true;
        }
        else if (previous > 0 && (input.GetKeyDown(Key.Enter) || (click && Raylib.CheckCollisionPointRec(pointer, playButton))))
        {
            session.Runtime.MakeCurrent();
            session.Levels!.PlayInstead(fault.Number, previous);
            session.Runtime.Scenes.LoadScene(GameBindings.SceneName);
        }
    }

    /// <summary>Draws the panel over the frame, when there is a fault.</summary>
    public void Draw(FontPair fonts, Vector2 screen)
    {
        if (shown is null)
        {
            return;
        }

        float unit = MathF.Max(12f, MathF.Min(screen.X, screen.Y) / 32f);
        float width = MathF.Min(screen.X * 0.9f, unit * 34f);
        Font regular = fonts.Get(bold: false, unit);
        Font bold = fonts.Get(bold: true, unit * 1.3f);
        if (wrappedAt != width)
        {
            Wrap(regular, unit, width - 2f * unit);
            wrappedAt = width;
        }

        float height = unit * (6.6f + lines.Count * 1.3f);
        var card = new Rectangle((screen.X - width) / 2f, MathF.Max(0f, (screen.Y - height) / 2f), width, height);
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, Shade);
        Raylib.DrawRectangleRounded(card, 0.08f, 8, Card);

        float x = card.X + unit;
        float y = card.Y + unit;
        Raylib.DrawTextEx(bold, Heading, new Vector2(x, y), unit * 1.3f, 0f, Color.White);
        y += unit * 2f;
        for (int i = 0; i < lines.Count; i++)
        {
            Raylib.DrawTextEx(regular, lines[i], new Vector2(x, y), unit, 0f, Color.LightGray);
            y += unit * 1.3f;
        }

        float buttonWidth = (width - 3f * unit) / 2f;
        y = card.Y + card.Height - unit * 2.6f;
        quitButton = new Rectangle(card.X + card.Width - unit - buttonWidth, y, buttonWidth, unit * 1.8f);
        playButton = new Rectangle(x, y, buttonWidth, unit * 1.8f);
        if (previous > 0)
        {
            DrawButton(regular, unit, playButton, ButtonColor, playText);
        }

        DrawButton(regular, unit, quitButton, QuitColor, QuitText);
    }

    private static void DrawButton(Font font, float unit, Rectangle box, Color color, string text)
    {
        Raylib.DrawRectangleRounded(box, 0.3f, 6, color);
        Vector2 size = Raylib.MeasureTextEx(font, text, unit, 0f);
        Raylib.DrawTextEx(font, text, new Vector2(box.X + (box.Width - size.X) / 2f, box.Y + (box.Height - size.Y) / 2f), unit, 0f, Color.White);
    }

    // Greedy word wrap of the fault's message, then the way on; done only when the fault or the width changes.
    private void Wrap(Font font, float unit, float width)
    {
        lines.Clear();
        string message = shown!.Message;
        string hint = previous > 0
            ? "Enter plays level " + previous.ToString(CultureInfo.InvariantCulture) + " instead; Escape quits."
            : "No earlier level can be played; Escape quits.";
        WrapParagraph(font, unit, width, message);
        lines.Add("");
        WrapParagraph(font, unit, width, hint);
    }

    private void WrapParagraph(Font font, float unit, float width, string text)
    {
        string[] words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string line = "";
        foreach (string word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, unit, 0f).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }
    }
}
