using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Pelmora;

/// <summary>
/// A short fade on the real clock, so it runs while the game is paused: a window fades in each time it
/// opens, or a black cover fades out once when the scene starts (and then switches itself off).
/// </summary>
public class PL_UI_Fade : Behaviour
{
    /// <summary>Seconds a fade takes.</summary>
    public const float Seconds = 0.25f;

    /// <summary>The group whose opacity moves.</summary>
    public CanvasGroup group = null!;

    /// <summary>True for the cover that fades out at the scene's start; false for a window that fades in.</summary>
    public bool isCover;

    private float elapsed;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        elapsed = 0f;
        Apply();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        elapsed += Time.unscaledDeltaTime;
        Apply();
        if (isCover && elapsed >= Seconds)
        {
            gameObject.SetActive(false);
        }
    }

    private void Apply()
    {
        float t = Math.Clamp(elapsed / Seconds, 0f, 1f);
        group.alpha = isCover ? 1f - t : t;
    }
}
