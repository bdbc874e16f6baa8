/*
 * Checks which tiles a LayerCoverage marks for the boxes drawn in. Each test sizes a new cover
 * with Reset, passes it boxes through Cover, then reads it back tile by tile with Covers or as
 * runs with NextRun. Reset comes first, as it sets the grid and empties it.
 */
using Korvel.Desktop.Drawing;
using Raylib_cs;

namespace Desktop.Tests.Drawing;

/// <summary>The tiles of the interface layer laid over the world: every box drawn in is covered, with room for what spills out of it.</summary>
public sealed class LayerCoverageTests
{
    /// <summary>
    /// With its margin the first box spans 88 to 132, and dividing by 32 and rounding down gives
    /// tiles 2 to 4. The fourth reaches 1312, which would be column 41, and is held to the last,
    /// 39.
    /// </summary>
    public static TheoryData<float, float, float, float, int, int, int, int> Boxes => new()
    {
        // x, y, width, height -> first and last column, first and last row covered (tiles of 32, a margin of 12).
        { 100f, 100f, 20f, 20f, 2, 4, 2, 4 },
        { 40f, 40f, 10f, 10f, 0, 1, 0, 1 },
        { 0f, 0f, 5f, 5f, 0, 0, 0, 0 },
        { 1270f, 710f, 30f, 30f, 39, 39, 21, 22 },
        { -50f, 300f, 80f, 10f, 0, 1, 9, 10 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_covers_the_tiles_it_reaches_and_its_margin_and_no_others(float x, float y, float width, float height, int firstColumn, int lastColumn, int firstRow, int lastRow)
    {
        var cover = new LayerCoverage();
        cover.Reset(1280, 720);
        cover.Cover(new Rectangle(x, y, width, height));

        // 720 / 32 is 22.5: the half tile at the bottom counts as a row of its own.
        Assert.Equal(40, cover.Columns);
        Assert.Equal(23, cover.Rows);
        for (int row = 0; row < cover.Rows; row++)
        {
            for (int column = 0; column < cover.Columns; column++)
            {
                bool inside = column >= firstColumn && column <= lastColumn && row >= firstRow && row <= lastRow;
                Assert.True(inside == cover.Covers(column, row), $"tile {column},{row}");
            }
        }
    }

    /// <summary>
    /// The box of zero width would still span 24 pixels by its margin alone, yet has to cover
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(2000f, 100f, 10f, 10f)]
    [InlineData(100f, -200f, 10f, 10f)]
    [InlineData(100f, 100f, 0f, 10f)]
    [InlineData(100f, 100f, float.NaN, 10f)]
    public void A_box_off_the_layer_or_empty_covers_nothing(float x, float y, float width, float height)
    {
        var cover = new LayerCoverage();
        cover.Reset(1280, 720);
        cover.Cover(new Rectangle(x, y, width, height));

        for (int row = 0; row < cover.Rows; row++)
        {
            Assert.Equal(0, cover.NextRun(row, 0).Length);
        }
    }

    [Fact]
    public void Runs_join_neighbouring_tiles_and_a_new_layer_starts_empty()
    {
        var cover = new LayerCoverage();
        cover.Reset(640, 360);
        cover.Cover(new Rectangle(20f, 20f, 60f, 10f));
        cover.Cover(new Rectangle(300f, 20f, 5f, 5f));

        // A run is its first column and its length: the boxes span 8 to 92 and 288 to 317, so
        // columns 0 to 2 and column 9.
        Assert.Equal((0, 3), cover.NextRun(0, 0));
        Assert.Equal((9, 1), cover.NextRun(0, 3));
        Assert.Equal(0, cover.NextRun(0, 10).Length);

        cover.CoverAll();
        // Row 5 lies below both boxes, so its tiles come from CoverAll.
        Assert.Equal((0, cover.Columns), cover.NextRun(5, 0));

        cover.Reset(640, 360);
        Assert.False(cover.All);
        Assert.Equal(0, cover.NextRun(0, 0).Length);
    }
}
