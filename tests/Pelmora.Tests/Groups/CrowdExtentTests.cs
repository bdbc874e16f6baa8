/*
 * Checks CrowdExtent's selection and percentile radius against a plain sort of the same numbers.
 * Orders supplies arrays in shapes that strain a selection differently: equal, rising, falling,
 * peaked, few values and random. Both theories keep a sorted copy as the reference and pass a
 * clone to the tested method, so the shared input stays as it was.
 */
using Korvel.Pelmora.Groups;

namespace Pelmora.Tests.Groups;

public sealed class CrowdExtentTests
{
    public static TheoryData<string, float[]> Orders
    {
        get
        {
            // The fixed seed gives the same arrays on each run, so a failing place can be
            // reproduced.
            var random = new Random(5);
            float[] scattered = new float[2000];
            float[] fewValues = new float[777];
            for (int i = 0; i < scattered.Length; i++)
            {
                scattered[i] = (float)random.NextDouble() * 30f;
            }

            for (int i = 0; i < fewValues.Length; i++)
            {
                fewValues[i] = random.Next(3);
            }

            return new()
            {
                { "one", [2.5f] },
                { "two", [3f, 1f] },
                { "all equal", Enumerable.Repeat(1.25f, 300).ToArray() },
                { "ascending", Enumerable.Range(0, 501).Select(i => i * 0.1f).ToArray() },
                { "descending", Enumerable.Range(0, 500).Select(i => 50f - (i * 0.1f)).ToArray() },
                { "organ pipe", Enumerable.Range(0, 400).Select(i => (float)Math.Min(i, 399 - i)).ToArray() },
                { "three values", fewValues },
                { "scattered", scattered },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Select_finds_what_a_sort_puts_at_every_place(string order, float[] values)
    {
        float[] sorted = values.Order().ToArray();
        // Samples about 37 places of a long array: 2000 values give a step of 54. Short arrays
        // would divide to 0 and loop forever, hence the minimum of 1.
        int step = Math.Max(1, values.Length / 37);
        for (int k = 0; k < values.Length; k += step)
        {
            float[] work = (float[])values.Clone();
            Assert.True(sorted[k] == CrowdExtent.Select(work, k), $"{order}: place {k}");
            // Select may reorder the array but must not lose or duplicate a value.
            Assert.Equal(sorted, work.Order().ToArray());
        }
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Radius_is_the_percentile_held_between_the_formation_and_the_farthest(string order, float[] values)
    {
        float[] sorted = values.Order().ToArray();
        int index = Math.Clamp((int)MathF.Ceiling(CrowdExtent.Percentile * values.Length) - 1, 0, values.Length - 1);
        // A formation of 0 leaves the percentile value, one just above it wins unless the farthest
        // value is smaller, and one beyond the farthest is cut back. For the single value 2.5, a
        // formation of 3 still gives 2.5.
        foreach (float formation in new[] { 0f, sorted[index] + 0.5f, sorted[^1] + 10f })
        {
            float expected = MathF.Min(sorted[^1], MathF.Max(sorted[index], formation));
            Assert.True(expected == CrowdExtent.Radius((float[])values.Clone(), formation), $"{order}: formation {formation}");
        }
    }
}
