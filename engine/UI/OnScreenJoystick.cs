using Korvel.Engine.Events;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.UI;

/// <summary>
/// The on-screen joystick: the stick appears where the pointer goes down inside its area and follows
/// the drag within its radius. Its value is -1..1 per axis (up and right positive) and zero on release.
/// The program feeds pointer drags, keys and the gamepad through <see cref="SetValue"/>.
/// </summary>
public sealed class OnScreenJoystick : Behaviour
{
    /// <summary>Raised with the new value whenever it changes, and with zero on release.</summary>
    public readonly Event<Vec2> OnValueChanged = new();

    /// <summary>How far the stick travels from its centre, in canvas units.</summary>
    public float radius = 110;

    /// <summary>Values shorter than this count as zero.</summary>
    public float deadZone = 0.08f;

    /// <summary>The current value.</summary>
    [NotCopied]
    public Vec2 value;

    /// <summary>Where the stick's base sits while dragged, in canvas units; null while released.</summary>
    [NotCopied]
    public Vec2? basePosition;

    /// <summary>Where the stick's knob sits while dragged, in canvas units.</summary>
    [NotCopied]
    public Vec2 knobPosition;

    /// <summary>
    /// True while the value comes from keys or a gamepad's stick rather than a drag, and after the stick
    /// was switched off: such a zero only stops the crowd, where releasing a dragged stick is a gesture.
    /// </summary>
    [NotCopied]
    public bool isHeldByKeys;

    /// <summary>
    /// Sets the value (clamped to the unit circle, dead zone applied) and raises the event when it changed.
    /// <paramref name="fromKeys"/> tells listeners the value comes from keys or a gamepad's stick.
    /// </summary>
    public void SetValue(Vec2 newValue, bool fromKeys = false)
    {
        isHeldByKeys = fromKeys;
        float len = newValue.Length();
        if (len > 1f)
        {
            newValue /= len;
        }
        else if (len < deadZone)
        {
            newValue = Vec2.Zero;
        }

        if (newValue == value)
        {
            return;
        }

        value = newValue;
        OnValueChanged.Raise(newValue);
    }

    /// <summary>Starts a drag with the base at a canvas point.</summary>
    public void BeginDrag(Vec2 canvasPoint)
    {
        basePosition = canvasPoint;
        knobPosition = canvasPoint;
    }

    /// <summary>Moves the knob to a canvas point (kept within the radius) and updates the value.</summary>
    public void Drag(Vec2 canvasPoint)
    {
        if (basePosition is not { } origin)
        {
            return;
        }

        Vec2 offset = canvasPoint - origin;
        float len = offset.Length();
        if (len > radius)
        {
            offset = offset / len * radius;
        }

        knobPosition = origin + offset;
        SetValue(radius > 0 ? offset / radius : Vec2.Zero);
    }

    /// <summary>Ends a drag: the stick disappears and the value returns to zero.</summary>
    public void EndDrag()
    {
        basePosition = null;
        SetValue(Vec2.Zero);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        basePosition = null;
        if (!value.IsZero())
        {
            // Switched off, not let go.
            SetValue(Vec2.Zero, fromKeys: true);
        }
    }
}
