/*
 * Shows three lines of text on a rounded panel sized to fit them. Draw measures and paints on each
 * call but rebuilds the text only on every fifteenth, so the numbers shown may be some frames old.
 * The window loop fills Timings, and the number lines are formatted by LineWriter into one shared
 * character buffer, one after the other.
 */
using System.Globalization;
using System.Numerics;
using Korvel.Desktop.Text;
using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// The developer overlay at the top left: the game's state line, the frame rate and where the frame
/// goes (simulation, drawing, swap, waiting for the simulation) in milliseconds. F3 toggles it.
/// </summary>
internal sealed class DevOverlay
{
    private const float TextSize = 18f;
    private const int TextEveryFrames = 15;
    private const float Margin = 10f;
    private const float Padding = 6f;
    private static readonly Color Panel = new(0, 0, 0, 140);
    private readonly NativeText stateLine = new();
    private readonly NativeText fpsLine = new();
    private readonly NativeText timingLine = new();
    /// <summary>
    /// Shared by both number lines, so a span returned for one is overwritten when the next is
    /// built.
    /// </summary>
    private readonly char[] chars = new char[128];
    /// <summary>
    /// Starts at the limit so that the first Draw builds the text instead of measuring empty lines.
    /// </summary>
    private int framesSinceText = TextEveryFrames;

    public bool Visible { get; set; }

    /// <summary>Filled by the window loop around each frame.</summary>
    public FrameTimings Timings { get; } = new();

    public void Draw(FontCache fonts, GameSession session, World.WorldRenderer world)
    {
        int fps = Raylib.GetFPS();
        // The lines are rebuilt a few times a second: rebuilt every frame they would allocate every frame.
        if (++framesSinceText >= TextEveryFrames)
        {
            framesSinceText = 0;
            stateLine.Set(session.DescribeState());
        }

        // The counter is zero only in the call that has just reset it, so all three lines change
        // together. Each Set must take its text before the other line reuses the buffer.
        if (framesSinceText == 0)
        {
            fpsLine.Set(FpsLine(fps, world.LastBodyCount));
            timingLine.Set(TimingLine());
        }

        // Scaled by the window's DPI, and the font is fetched at that same size.
        float size = TextSize * Raylib.GetWindowScaleDPI().Y;
        Font font = fonts.Get(size);
        Vector2 a = stateLine.Measure(font, size);
        Vector2 b = fpsLine.Measure(font, size);
        Vector2 c = timingLine.Measure(font, size);
        // The widest line sets the width. In the height, the extra 4 covers the two gaps of 2
        // between the three lines.
        float width = MathF.Max(MathF.Max(a.X, b.X), c.X) + 2 * Padding;
        float height = a.Y + b.Y + c.Y + 2 * Padding + 4;
        Raylib.DrawRectangleRounded(new Rectangle(Margin, Margin, width, height), 0.2f, 6, Panel);
        var at = new Vector2(Margin + Padding, Margin + Padding);
        stateLine.Draw(font, at, size, Color.RayWhite);
        // Rounded so that the text starts on a whole pixel.
        float y = MathF.Round(at.Y + a.Y + 2);
        fpsLine.Draw(font, new Vector2(at.X, y), size, new Color(200, 230, 200, 255));
        timingLine.Draw(font, new Vector2(at.X, MathF.Round(y + b.Y + 2)), size, new Color(200, 220, 240, 255));
    }

    // Formatted in place: the numbers change every time the lines are rebuilt.
    private ReadOnlySpan<char> FpsLine(int fps, int bodies)
    {
        var line = new LineWriter(chars);
        line.Number(fps, 0);
        line.Text(" fps   ");
        line.Number(bodies, 0);
        line.Text(" persons drawn");
        return line.Written;
    }

    private ReadOnlySpan<char> TimingLine()
    {
        var line = new LineWriter(chars);
        line.Text("ms: simulation ");
        line.Number(Timings.SimulationMs, 2);
        line.Text("  drawing ");
        line.Number(Timings.DrawingMs, 2);
        line.Text("  swap ");
        line.Number(Timings.SwapMs, 2);
        line.Text("  sim wait ");
        line.Number(Timings.WaitingMs, 2);
        return line.Written;
    }

    /// <summary>
    /// Appends to a borrowed buffer without allocating. It is a ref struct because it holds a span,
    /// and it must stay in a plain local, since each append changes its length.
    /// </summary>
    private ref struct LineWriter
    {
        private readonly Span<char> buffer;
        private int length;

        public LineWriter(Span<char> buffer) => this.buffer = buffer;

        public readonly ReadOnlySpan<char> Written => buffer[..length];

        public void Text(ReadOnlySpan<char> text)
        {
            // Text that does not fit is cut to the room left: with 5 characters free, the first 5
            // are kept.
            int n = Math.Min(text.Length, buffer.Length - length);
            text[..n].CopyTo(buffer[length..]);
            length += n;
        }

        public void Number(double value, int decimals)
        {
            // Zero decimals gives a whole number; any other count gives two places.
            ReadOnlySpan<char> format = decimals == 0 ? "F0" : "F2";
            // A number that does not fit is left out whole, and the length stays as it was.
            if (value.TryFormat(buffer[length..], out int written, format, CultureInfo.InvariantCulture))
            {
                length += written;
            }
        }
    }
}
