using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Pelmora.Settings;

namespace Korvel.Pelmora;

/// <summary>
/// A short shake of the drawn view after a big hit, when the settings allow it. Hits add trauma, which
/// fades on the real clock; the view moves by the square of it, so small knocks barely show and a crowd
/// mown down jolts. Only the camera's view offset moves: its transform, and so the game, never see it.
/// </summary>
public sealed class PL_CameraShake : Behaviour
{
    /// <summary>The camera shaken.</summary>
    public Camera camera = null!;

    /// <summary>World units the view moves at full trauma.</summary>
    public float amplitude = 0.45f;

    /// <summary>Trauma lost per real second.</summary>
    public float decay = 1.8f;

    /// <summary>Trauma now, 0..1.</summary>
    [NotCopied]
    public float trauma;

    /// <summary>Adds trauma (capped at 1).</summary>
    public void Add(float amount) => trauma = Math.Clamp(trauma + amount, 0f, 1f);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        trauma = MathF.Max(0f, trauma - (decay * Time.unscaledDeltaTime));
        if (trauma <= 0f || !GameSettings.Current.cameraShake)
        {
            camera.viewOffset = Vec3.Zero;
            return;
        }

        // Three unrelated sines: a steady wobble with no random draw.
        float t = Time.unscaledTime;
        float size = amplitude * trauma * trauma;
        camera.viewOffset = new Vec3(MathF.Sin(t * 47f), MathF.Sin((t * 53f) + 1.3f), MathF.Sin((t * 41f) + 2.1f)) * size;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (camera.Exists())
        {
            camera.viewOffset = Vec3.Zero;
        }
    }
}
