/*
 * Tests spheres against a Frustum built from the fallback view's combined matrix, so the expected
 * results depend on where that view stands and looks.
 */
using System.Numerics;
using Korvel.Desktop.Drawing;
using Korvel.Desktop.Drawing.World;

namespace Desktop.Tests.Drawing.World;

public class FrustumTests
{
    /// <summary>
    /// Centres are repeated with a larger radius: at x 60 a radius of 1 is dropped, while 60
    /// reaches back to the visible origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f, true)]
    [InlineData(0f, 0f, 8f, 0.1f, true)]
    [InlineData(0f, 0f, 20f, 0.1f, false)]
    [InlineData(0f, 0f, 20f, 3f, true)]
    [InlineData(0f, 0f, -30f, 0.5f, false)]
    [InlineData(60f, 0f, 0f, 1f, false)]
    [InlineData(60f, 0f, 0f, 60f, true)]
    [InlineData(0f, 0f, 2000f, 1f, false)]
    [InlineData(0f, 10f, -8f, 0.1f, false)]
    public void Spheres_in_view_are_kept_and_those_wholly_outside_are_dropped(float x, float y, float z, float radius, bool visible)
    {
        ViewSettings view = ViewSettings.Fallback(16f / 9f);
        var frustum = new Frustum(view.ViewMatrix() * view.ProjectionMatrix());

        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }
}
