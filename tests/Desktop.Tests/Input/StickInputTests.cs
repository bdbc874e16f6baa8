/*
 * Checks the two pure functions that turn four direction keys or a gamepad stick into a steering
 * vector no longer than 1.
 */
using System.Numerics;
using Korvel.Desktop.Input;

namespace Desktop.Tests.Input;

public class StickInputTests
{
    /// <summary>
    /// One divided by the square root of two: the parts of a diagonal of length 1.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    [Theory]
    [InlineData(false, false, false, false, 0f, 0f)]
    [InlineData(true, false, false, false, 0f, 1f)]
    [InlineData(false, true, false, false, 0f, -1f)]
    [InlineData(false, false, true, false, -1f, 0f)]
    [InlineData(false, false, false, true, 1f, 0f)]
    [InlineData(true, false, false, true, Diagonal, Diagonal)]
    [InlineData(false, true, true, false, -Diagonal, -Diagonal)]
    [InlineData(true, true, false, false, 0f, 0f)]
    [InlineData(true, true, true, false, -1f, 0f)]
    [InlineData(true, true, true, true, 0f, 0f)]
    public void Keys_give_a_direction_of_length_one_with_opposites_cancelling(bool up, bool down, bool left, bool right, float x, float y)
    {
        // Opposites cancel before the length is set, so up, down and left together give a full
        // (-1, 0).
        Vector2 v = StickInput.FromKeys(up, down, left, right);

        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0f, -0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(1f, 1f, Diagonal, Diagonal)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void The_stick_rests_inside_its_dead_zone_and_reaches_one_at_full_travel(float sx, float sy, float x, float y)
    {
        // Travel past the 0.2 dead zone is stretched to the full range: 0.6 gives (0.6 - 0.2) /
        // 0.8 = 0.5. A corner push of (1, 1) is cut to length 1, and a NaN reading counts as rest.
        Vector2 v = StickInput.FromPad(new Vector2(sx, sy));

        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }
}
