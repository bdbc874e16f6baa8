/*
 * Checks that setting position and rotation in one call gives the same result as setting them
 * separately, and that a component returns the transform of its own object. The first test moves
 * two siblings by the two routes and compares their local values, matrices and the effect on a
 * child. It runs with and without a parent that is moved, turned and scaled.
 */
using System.Numerics;
using Korvel.Engine;
using Korvel.Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class TransformTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_position_and_rotation_together_places_as_setting_them_one_after_the_other(bool underParent)
    {
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(1f, 2f, 3f);
        parent.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        Transform together = Child("together", parent, underParent);
        Transform apart = Child("apart", parent, underParent);
        Transform below = GameObject.Create("below", together).transform;
        below.localPosition = new Vector3(0f, 0f, 1f);
        // Read before the move so that a world position kept from this moment would be noticed
        // afterwards.
        Vector3 beforeBelow = below.position;
        int version = together.version;

        // Not of unit length: both ways normalise it the same.
        var rotation = new Quaternion(0.1f, 0.9f, 0.05f, 0.6f);
        together.SetPositionAndRotation(new Vector3(5f, -1f, 2f), rotation);
        apart.position = new Vector3(5f, -1f, 2f);
        apart.rotation = rotation;

        // Compared without tolerance, so both routes must end in identical floats. The rotation's
        // squared length is about 1.18, so a route that skipped normalising would differ.
        Assert.Equal(apart.localPosition, together.localPosition);
        Assert.Equal(apart.localRotation, together.localRotation);
        Assert.Equal(apart.localToWorldMatrix, together.localToWorldMatrix);
        // Moving must change the version, so a reader that remembers the old number can tell that
        // the transform has moved.
        Assert.NotEqual(version, together.version);
        Assert.NotEqual(beforeBelow, below.position);
        // The child's offset of one unit along z, taken through its parent's new matrix, must give
        // its world position.
        Assert.Equal(Vector3.Transform(new Vector3(0f, 0f, 1f), together.localToWorldMatrix), below.position);
    }

    [Fact]
    public void A_component_reads_its_own_object_transform_also_on_a_copy()
    {
        var original = new GameObject("original");
        Recorder onOriginal = original.AddComponent<Recorder>();
        GameObject copy = EngineObject.Instantiate(original);

        Assert.Same(original.transform, onOriginal.transform);
        Assert.Same(copy.transform, copy.GetComponent<Recorder>()!.transform);
        // A transform is itself a component, so asking it for its transform returns the same
        // instance.
        Assert.Same(copy.transform, copy.transform.transform);
    }

    /// <summary>
    /// Without a parent the new object is a root, so its local and world placement coincide.
    /// </summary>
    private static Transform Child(string name, GameObject parent, bool underParent) =>
        underParent ? GameObject.Create(name, parent.transform).transform : new GameObject(name).transform;
}
