/*
 * Compares the output of a BodyCrew with several lanes against one with a single lane, and
 * measures what a warmed-up frame allocates. A frame is Clear, then one Add per person, then
 * Paint, after which each lane holds its own share in its batches. Since the split between lanes
 * is not fixed by the tests, they compare sums over the lanes.
 */
using System.Numerics;
using Korvel.Desktop.Drawing.World;
using Korvel.Engine.Animation;

namespace Desktop.Tests.Drawing.World;

/// <summary>Persons painted on several threads come out as they would on one, and a steady frame allocates nothing.</summary>
[Collection(AllocationCollection.Name)]
public class BodyCrewTests
{
    [Theory]
    [InlineData(1, 30)]
    [InlineData(4, 30)]
    [InlineData(4, 1000)]
    [InlineData(3, 997)]
    public void Every_person_is_painted_once_whatever_the_lanes(int lanes, int persons)
    {
        using BodyCrew one = Crew(1);
        using BodyCrew many = Crew(lanes);
        var pose = new AnimatorPose();

        // Both crews get the same queue, so a person skipped or painted twice shows up as a
        // difference in the totals.
        Queue(one, pose, persons);
        one.Paint();
        Queue(many, pose, persons);
        many.Paint();

        Assert.Equal(Sum(one, l => l.Bodies.Merged.VertexCount), Sum(many, l => l.Bodies.Merged.VertexCount));
        Assert.Equal(Sum(one, l => l.Rims.Merged.VertexCount), Sum(many, l => l.Rims.Merged.VertexCount));
        // A shadow blob is a quad of four vertices, which turns the vertex count back into a count
        // of persons.
        Assert.Equal(persons, Sum(many, l => l.Blobs.VertexCount / 4));
        // Persons with an even index have a rim, so an odd crowd rounds up: 997 persons give 499.
        Assert.Equal((persons + 1) / 2, Sum(many, l => l.RimCount));
    }

    [Fact]
    public void Painting_a_crowd_on_four_lanes_allocates_nothing_on_the_calling_thread()
    {
        using BodyCrew crew = Crew(4);
        var pose = new AnimatorPose();
        // The warm-up uses the same crowd size as the measured frame, so that buffers have grown
        // to fit before counting starts.
        for (int i = 0; i < 3; i++)
        {
            crew.Clear();
            Queue(crew, pose, 2000);
            crew.Paint();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        crew.Clear();
        Queue(crew, pose, 2000);
        crew.Paint();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Without this, a crew that left its lanes idle could pass with zero bytes.
        Assert.True(crew.Lanes[3].Bodies.Count > 0, "the last lane painted nothing");
    }

    private static BodyCrew Crew(int lanes)
    {
        var parts = new BodyParts(
            new UnitPart(UnitMeshes.Capsule(9, 2)), new UnitPart(UnitMeshes.Sphere(12, 4)), new UnitPart(UnitMeshes.Capsule(5, 1)), new UnitPart(UnitMeshes.Sphere(6, 2)));
        var blob = new UnitPart(UnitMeshes.SoftQuad(flatOnXz: true), sprite: true);
        // The delegate makes new batches and rims at each call, while the part meshes are shared
        // by the lanes.
        return new BodyCrew(() => new BodyLane(new BodyBatches(parts, parts, WorldRenderer.TinyParts()), OutlinePass.NewRims()), blob, lanes);
    }

    // Every other person has a rim; the sizes take turns.
    private static void Queue(BodyCrew crew, AnimatorPose pose, int persons)
    {
        for (int i = 0; i < persons; i++)
        {
            // Add returns a reference into the queue, so these assignments fill the job in place.
            // Outline is set for persons without a rim too, so the result does not hang on what
            // the slot held.
            ref BodyJob job = ref crew.Add();
            job.Pose = pose;
            // Rows of forty: person 85 stands at x 5, z 2.
            job.ToWorld = Matrix4x4.CreateTranslation(i % 40, 0, i / 40);
            job.Color = Vector4.One;
            job.Outline = i % 2 == 0 ? new Vector4(1f, 1f, 1f, 0.8f) : default;
            job.Skin = BodySkin.Round;
            job.Detail = (BodyDetail)(i % 3);
            job.ShadowSize = 0.8f;
            job.ShadowAlpha = 0.3f;
        }
    }

    private static int Sum(BodyCrew crew, Func<BodyLane, int> of)
    {
        int n = 0;
        for (int i = 0; i < crew.Lanes.Count; i++)
        {
            n += of(crew.Lanes[i]);
        }

        return n;
    }
}
