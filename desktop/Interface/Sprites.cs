using System.Numerics;
using Raylib_cs;

namespace Korvel.Desktop.Interface;

/// <summary>The named pictures of the interface, drawn in code in an element's pixel rectangle (top-left origin).</summary>
internal static class Sprites
{
    /// <summary>Draws a named sprite; false when the name is not one we know (the caller draws a plain rectangle).</summary>
    public static bool Draw(string name, Rectangle box, Color color)
    {
        switch (name)
        {
            case "hand":
                Hand(box, color);
                return true;
            case "arrow":
                Arrow(box, color);
                return true;
            default:
                return false;
        }
    }

    /// <summary>How far up the arrow's base its notch reaches, as a share of its height.</summary>
    public const float ArrowNotch = 0.32f;

    /// <summary>An upward arrowhead filling the box, its base notched so it reads as pointing.</summary>
    public static void Arrow(Rectangle box, Color color)
    {
        var top = new Vector2(box.X + box.Width * 0.5f, box.Y);
        var left = new Vector2(box.X, box.Y + box.Height);
        var right = new Vector2(box.X + box.Width, box.Y + box.Height);
        var notch = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * (1f - ArrowNotch));
        UiPainter.TriangleEitherWay(top, left, notch, color);
        UiPainter.TriangleEitherWay(top, notch, right, color);
    }

    /// <summary>A pointing hand, the index finger's tip near the top left, with a dark rim.</summary>
    public static void Hand(Rectangle box, Color color)
    {
        var rim = new Color((byte)40, (byte)44, (byte)60, color.A);
        float edge = MathF.Max(2f, box.Width * 0.045f);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.25f));
        HandShapes(box, shadow, edge, new Vector2(edge * 1.5f, edge * 2f));
        HandShapes(box, rim, edge, Vector2.Zero);
        HandShapes(box, color, 0f, Vector2.Zero);
    }

    // Rounded pieces in the box's unit square (x right, y down from the top).
    private static void HandShapes(Rectangle box, Color color, float grow, Vector2 shift)
    {
        Piece(box, 0.14f, 0.44f, 0.86f, 0.98f, 0.45f, color, grow, shift);
        Piece(box, 0.2f, 0.02f, 0.42f, 0.62f, 1f, color, grow, shift);
        Piece(box, 0.4f, 0.34f, 0.6f, 0.6f, 1f, color, grow, shift);
        Piece(box, 0.56f, 0.38f, 0.74f, 0.62f, 1f, color, grow, shift);
        Piece(box, 0.7f, 0.44f, 0.86f, 0.66f, 1f, color, grow, shift);
        Piece(box, 0.02f, 0.56f, 0.24f, 0.8f, 1f, color, grow, shift);
    }

    private static void Piece(Rectangle box, float x0, float y0, float x1, float y1, float roundness, Color color, float grow, Vector2 shift)
    {
        var r = new Rectangle(
            box.X + box.Width * x0 - grow + shift.X,
            box.Y + box.Height * y0 - grow + shift.Y,
            box.Width * (x1 - x0) + 2 * grow,
            box.Height * (y1 - y0) + 2 * grow);
        Raylib.DrawRectangleRounded(r, roundness, 8, color);
    }
}
