using System.Globalization;
using System.Numerics;
using Korvel.Desktop.Text;
using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>The developer overlay at the top left: the game's state line and the frame rate. F3 toggles it.</summary>
internal sealed class DevOverlay
{
    private const float TextSize = 18f;
    private const int TextEveryFrames = 15;
    private const float Margin = 10f;
    private const float Padding = 6f;
    private static readonly Color Panel = new(0, 0, 0, 140);
    private readonly NativeText stateLine = new();
    private readonly NativeText fpsLine = new();
    private int shownFps = -1;
    private int shownBodies = -1;
    private int framesSinceText = TextEveryFrames;

    public bool Visible { get; set; }

    public void Draw(FontCache fonts, GameSession session, World.WorldRenderer world)
    {
        int fps = Raylib.GetFPS();
        // The lines are rebuilt a few times a second: rebuilt every frame they would allocate every frame.
        if (++framesSinceText >= TextEveryFrames)
        {
            framesSinceText = 0;
            stateLine.Set(session.DescribeState());
        }

        if (framesSinceText == 0 && (fps != shownFps || world.LastBodyCount != shownBodies))
        {
            shownFps = fps;
            shownBodies = world.LastBodyCount;
            fpsLine.Set(fps.ToString(CultureInfo.InvariantCulture) + " fps   " + shownBodies.ToString(CultureInfo.InvariantCulture) + " persons drawn");
        }

        float size = TextSize * Raylib.GetWindowScaleDPI().Y;
        Font font = fonts.Get(size);
        Vector2 a = stateLine.Measure(font, size);
        Vector2 b = fpsLine.Measure(font, size);
        float width = MathF.Max(a.X, b.X) + 2 * Padding;
        float height = a.Y + b.Y + 2 * Padding + 2;
        Raylib.DrawRectangleRounded(new Rectangle(Margin, Margin, width, height), 0.2f, 6, Panel);
        var at = new Vector2(Margin + Padding, Margin + Padding);
        stateLine.Draw(font, at, size, Color.RayWhite);
        fpsLine.Draw(font, new Vector2(at.X, MathF.Round(at.Y + a.Y + 2)), size, new Color(200, 230, 200, 255));
    }
}
