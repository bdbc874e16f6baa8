using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Animation;

/// <summary>
/// Steps every enabled animator in the frame's animation step (after tweens, before LateUpdate), on
/// game time. Animators join while enabled on an active object; the walk allocates nothing.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly HookList animators = new(static b => ((Animator)b).systemSlot, static (b, s) => ((Animator)b).systemSlot = s);
    private readonly Quat[] scratchA = new Quat[Skeleton.BoneCount];
    private readonly Quat[] scratchB = new Quat[Skeleton.BoneCount];
    private readonly List<Behaviour> receivers = new(4);
    private readonly Action<Behaviour> step;
    private float deltaTime;

    /// <summary>Makes an empty system; a runtime makes its own on first use.</summary>
    public AnimationSystem() => step = StepOne;

    /// <summary>The system of the current runtime, created on first use.</summary>
    public static AnimationSystem Current => Runtime.Require().GetSystem<AnimationSystem>();

    /// <summary>Animators stepped each frame.</summary>
    public int count => animators.Count;

    /// <inheritdoc />
    public void OnAnimation(float deltaTime)
    {
        this.deltaTime = deltaTime;
        animators.Walk(step);
    }

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => animators.Remove(animator);

    private void StepOne(Behaviour b)
    {
        try
        {
            ((Animator)b).Step(deltaTime, scratchA, scratchB, receivers);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }
}
