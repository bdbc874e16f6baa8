/*
 * Compares the box queries of ShapeGrid with a plain scan over the same boxes. A round clears the
 * grid, adds the boxes, builds it and only then queries; a result is the index of a box in the
 * order of adding. Fixed seeds make a failure repeatable.
 */
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ShapeGridTests
{
    /// <summary>
    /// Bounds are inclusive, so touching boxes overlap. A comparison with NaN is false, so the box
    /// with a NaN corner is never expected.
    /// </summary>
    private static bool Overlap(Vec3 minA, Vec3 maxA, Vec3 minB, Vec3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 3f)]
    [InlineData(3, 40f)]
    public void A_query_finds_every_box_it_overlaps_once_as_a_scan_would(int seed, float size)
    {
        // Boxes of about the given size, a few huge ones, one far away and one that is not a number.
        var random = new Random(seed);
        Vec3 Point(float extent) => new((float)(random.NextDouble() * 2 - 1) * extent, (float)(random.NextDouble() * 2 - 1) * extent, (float)(random.NextDouble() * 2 - 1) * extent);
        var boxes = new List<(Vec3 Min, Vec3 Max)>();
        for (int i = 0; i < 300; i++)
        {
            Vec3 c = Point(20);
            Vec3 h = Vec3.Abs(Point(size)) + new Vec3(0.01f);
            boxes.Add((c - h, c + h));
        }

        boxes.Add((new Vec3(-100), new Vec3(100)));
        boxes.Add((new Vec3(-30, -1, -30), new Vec3(30, 1, 30)));
        boxes.Add((new Vec3(1e9f), new Vec3(1e9f + 1)));
        boxes.Add((new Vec3(float.NaN), new Vec3(1)));

        var grid = new ShapeGrid();
        for (int round = 0; round < 2; round++)
        {
            // The second round reuses the grid with the boxes in another order.
            grid.Clear();
            if (round == 1)
            {
                boxes.Reverse();
            }

            foreach ((Vec3 min, Vec3 max) in boxes)
            {
                grid.Add(min, max);
            }

            grid.Build();
            var found = new List<int>();
            for (int q = 0; q < 100; q++)
            {
                Vec3 c = Point(25);
                // The first query reaches about 500 units each way, so it must return the 300
                // random boxes and the two huge ones, 302 in all, but not the far one.
                Vec3 h = q == 0 ? new Vec3(500) : Vec3.Abs(Point(4)) + new Vec3(0.01f);
                // The list is reused and not cleared here, so the query has to replace its
                // contents.
                grid.Query(c - h, c + h, found);
                var expected = new List<int>();
                for (int i = 0; i < boxes.Count; i++)
                {
                    if (Overlap(boxes[i].Min, boxes[i].Max, c - h, c + h))
                    {
                        expected.Add(i);
                    }
                }

                // Sorting makes the order of the results irrelevant but keeps duplicates, so a box
                // reported twice still fails.
                found.Sort();
                Assert.Equal(expected, found);
            }
        }
    }
}
