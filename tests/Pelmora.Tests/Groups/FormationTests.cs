/*
 * Checks how PL_GroupPositions turns ring counts and a spacing into places around a centre, and
 * how it mirrors those places as child markers. The runtime field is set up before a test creates
 * its game object, and Dispose ends it afterwards. A test gets a bare component from the Formation
 * helper and has to call CalculateVectors before it asks for a place.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Pelmora;

namespace Pelmora.Tests.Groups;

public sealed class FormationTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    /// <summary>
    /// Ring i has the radius i times the spacing, and its places share the full turn evenly. With
    /// [1, 6, 12], place 0 is the centre, 1 to 6 are ring 1 and 7 to 18 are ring 2, so place 8 sits
    /// at radius 2 and 30 degrees: (1.732, 1).
    /// </summary>
    public static TheoryData<int[], float, int, float, float> Places => new()
    {
        // rings, spacing, place, x, z
        { [1, 6, 12], 1f, 0, 0f, 0f },
        { [1, 6, 12], 1f, 1, 1f, 0f },
        { [1, 6, 12], 1f, 2, 0.5f, 0.8660254f },
        { [1, 6, 12], 1f, 7, 2f, 0f },
        { [1, 6, 12], 1f, 8, 1.7320508f, 1f },
        { [1, 6, 12], 1f, 18, 1.7320508f, -1f },
        { [1, 4], 1f, 1, 1f, 0f },
        { [1, 4], 1f, 2, 0f, 1f },
        { [1, 4], 1f, 3, -1f, 0f },
        { [1, 4], 1f, 4, 0f, -1f },
        // Empty rings add no place but still count for the radius.
        { [0, 0, 1], 1.5f, 0, 3f, 0f },
        { [1, 0, 2], 1.5f, 2, -3f, 0f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Places_lie_on_rings_from_the_plus_X_axis_toward_plus_Z(int[] rings, float spacing, int place, float x, float z)
    {
        PL_GroupPositions formation = Formation(rings, spacing);

        formation.CalculateVectors();

        Assert.Equal(rings.Sum(), formation.vectors.Count);
        Vec3 v = formation.GetDestinationVector(place);
        Assert.Equal(x, v.X, 1e-5f);
        Assert.Equal(0f, v.Y);
        Assert.Equal(z, v.Z, 1e-5f);
    }

    [Fact]
    public void Rebuilding_replaces_the_places_and_the_markers()
    {
        PL_GroupPositions formation = Formation([1, 6], 1f);
        formation.CalculateVectors();
        // The second build is deliberate: if it appended, there would be 14 places and 14 markers.
        formation.CalculateVectors();

        Assert.Equal(7, formation.vectors.Count);
        Assert.Equal(7, formation.transform.childCount);
        Assert.Equal("6", formation.transform.GetChild(6).gameObject.name);
        Assert.Equal(formation.vectors[6], formation.transform.GetChild(6).localPosition);

        // Switching the markers off must remove those already made, while the places stay usable.
        formation.isNeedGenerateTransforms = false;
        formation.ApplySettings();

        Assert.Equal(0, formation.transform.childCount);
        Assert.Equal(7, formation.vectors.Count);
    }

    private static PL_GroupPositions Formation(int[] rings, float spacing)
    {
        PL_GroupPositions formation = GameObject.CreateTemplate("Formation").AddComponent<PL_GroupPositions>();
        formation.countsInCircles = rings;
        formation.distanceBetweenCircles = spacing;
        return formation;
    }

    public void Dispose() => runtime.Dispose();
}
