namespace Korvel.Engine;

/// <summary>
/// A piece of the engine that runs at fixed points of the frame (physics, navigation, tweens,
/// animation). Every method is optional; the runtime calls them in the order written in
/// docs/architecture.md.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Once per fixed step, after the behaviours' FixedUpdate.</summary>
    void OnFixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>Once per frame, after Update and the coroutines.</summary>
    void OnNavigation(float deltaTime)
    {
    }

    /// <summary>Once per frame, after navigation; deltaTime is scaled.</summary>
    void OnTweens(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>Once per frame, after tweens and before LateUpdate.</summary>
    void OnAnimation(float deltaTime)
    {
    }

    /// <summary>Once per frame, after LateUpdate and the end-of-frame destruction.</summary>
    void OnEndOfFrame()
    {
    }
}
