/*
 * Counts the parts BodyPainter adds for one body at each BodyDetail, once posed by an animator and
 * once as a ragdoll. Each body goes into batches of its own, so the counts can be read directly.
 */
using System.Numerics;
using Korvel.Desktop.Drawing.World;
using Korvel.Engine.Animation;

namespace Desktop.Tests.Drawing.World;

public class BodyDetailTests
{
    // A body standing and the same body fallen keep the same parts at each size: arms go at the smallest,
    // hands, feet and eyes below full detail.
    [Theory]
    [InlineData((int)BodyDetail.Full, 16, 16)]
    [InlineData((int)BodyDetail.Simple, 6, 10)]
    [InlineData((int)BodyDetail.Tiny, 4, 6)]
    public void Smaller_bodies_get_fewer_parts_standing_and_fallen(int size, int posedParts, int fallenParts)
    {
        var detail = (BodyDetail)size;
        BodyBatches posed = Batches();
        BodyBatches fallen = Batches();
        var bones = new Matrix4x4[BodyPainter.RagdollBoneCount];
        var halves = new float[BodyPainter.RagdollBoneCount];
        // Only the number of parts is checked, so every bone may sit at the origin with the same
        // half length.
        Array.Fill(bones, Matrix4x4.Identity);
        Array.Fill(halves, 0.1f);

        BodyPainter.AddPosed(new AnimatorPose(), Matrix4x4.Identity, Vector4.One, BodySkin.Round, posed, detail);
        BodyPainter.AddRagdoll(bones, halves, Vector4.One, BodySkin.Round, fallen, detail);

        Assert.Equal(posedParts, posed.For(detail).Count);
        // The total equals the count for the one size, which proves that no part landed in the
        // batch of another size.
        Assert.Equal(posedParts, posed.Count);
        Assert.Equal(fallenParts, fallen.For(detail).Count);
        Assert.Equal(fallenParts, fallen.Count);
    }

    private static BodyParts Parts() => new(
        new UnitPart(UnitMeshes.Capsule(9, 2)), new UnitPart(UnitMeshes.Sphere(12, 4)), new UnitPart(UnitMeshes.Capsule(5, 1)), new UnitPart(UnitMeshes.Sphere(6, 2)));

    private static BodyBatches Batches() => new(Parts(), Parts(), WorldRenderer.TinyParts());
}
