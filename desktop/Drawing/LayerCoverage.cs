using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// Which square tiles of the interface layer hold anything, as the painters report the boxes they draw in,
/// so that laying the layer over the world samples only those: a software renderer pays for every pixel
/// of a window-sized texture laid over, and during a match most of the layer is empty.
/// </summary>
internal sealed class LayerCoverage
{
    /// <summary>The side of a tile in pixels.</summary>
    public const int TileSize = 32;

    // What is drawn reaches a little past the boxes reported: text shadows, a button's raised edge, rims.
    private const float Margin = 12f;

    private bool[] tiles = [];

    /// <summary>Tiles across.</summary>
    public int Columns { get; private set; }

    /// <summary>Tiles down.</summary>
    public int Rows { get; private set; }

    /// <summary>True when the whole layer is to be laid over.</summary>
    public bool All { get; private set; }

    /// <summary>Starts an empty layer of the given size in pixels.</summary>
    public void Reset(int width, int height)
    {
        Columns = Math.Max(1, (width + TileSize - 1) / TileSize);
        Rows = Math.Max(1, (height + TileSize - 1) / TileSize);
        if (tiles.Length < Columns * Rows)
        {
            tiles = new bool[Columns * Rows];
        }
        else
        {
            Array.Clear(tiles, 0, Columns * Rows);
        }

        All = false;
    }

    /// <summary>Marks the whole layer, for what draws where no box tells.</summary>
    public void CoverAll() => All = true;

    /// <summary>Marks the tiles a box drawn in (pixels, y down) may reach.</summary>
    public void Cover(Rectangle box)
    {
        if (!(box.Width > 0f && box.Height > 0f))
        {
            return;
        }

        int left = Math.Max(0, (int)MathF.Floor((box.X - Margin) / TileSize));
        int top = Math.Max(0, (int)MathF.Floor((box.Y - Margin) / TileSize));
        int right = Math.Min(Columns - 1, (int)MathF.Floor((box.X + box.Width + Margin) / TileSize));
        int bottom = Math.Min(Rows - 1, (int)MathF.Floor((box.Y + box.Height + Margin) / TileSize));
        for (int row = top; row <= bottom; row++)
        {
            for (int column = left; column <= right; column++)
            {
                tiles[row * Columns + column] = true;
            }
        }
    }

    /// <summary>Whether a tile is to be laid over.</summary>
    public bool Covers(int column, int row) => All || tiles[row * Columns + column];

    /// <summary>
    /// The first run of covered tiles in a row from <paramref name="column"/> on: its first column and its
    /// length, 0 when none is left.
    /// </summary>
    public (int Start, int Length) NextRun(int row, int column)
    {
        while (column < Columns && !Covers(column, row))
        {
            column++;
        }

        int start = column;
        while (column < Columns && Covers(column, row))
        {
            column++;
        }

        return (start, column - start);
    }
}
