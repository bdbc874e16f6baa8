using Korvel.Engine.Objects;

namespace Korvel.Engine.Animation;

public sealed partial class Animator
{
    // The behaviours of the object with an OnAnimatorIK hook (usually one), found again when its components change.
    private Behaviour? ikListener;
    private List<Behaviour>? moreIKListeners;
    private bool ikListenersStale = true;

    // The goals in object space, worked out on the frame's thread, where the transform may be read.
    private Vec3 leftGoal;
    private Vec3 rightGoal;

    /// <summary>
    /// Clears the hand goals and calls the object's IK hooks, which may set them again. True when a goal
    /// is left to bend an arm toward in <see cref="ApplyHandGoals"/>. Runs on the frame's thread.
    /// </summary>
    internal bool RunIKHooks(List<Behaviour> receivers)
    {
        goalWeights[0] = 0f;
        goalWeights[1] = 0f;
        if (ikListenersStale)
        {
            FindIKListeners();
        }

        Behaviour? first = ikListener;
        if (first is null)
        {
            return false;
        }

        receivers.Clear();
        if (first.isActiveAndEnabled)
        {
            receivers.Add(first);
        }

        if (moreIKListeners is not null)
        {
            for (int i = 0; i < moreIKListeners.Count; i++)
            {
                Behaviour b = moreIKListeners[i];
                if (b.isActiveAndEnabled)
                {
                    receivers.Add(b);
                }
            }
        }

        if (receivers.Count == 0)
        {
            return false;
        }

        try
        {
            for (int i = 0; i < receivers.Count; i++)
            {
                receivers[i].SendAnimatorIK(0);
            }
        }
        finally
        {
            receivers.Clear();
        }

        // A callback may have destroyed or disabled the object; its pose then stays as sampled.
        if (destroyed || !isActiveAndEnabled || (goalWeights[0] <= 0f && goalWeights[1] <= 0f))
        {
            return false;
        }

        Transform t = transform;
        bool unscaled = t.hasUnitScale;
        if (goalWeights[0] > 0f)
        {
            leftGoal = ToObjectSpace(t, unscaled, goalPositions[0]);
        }

        if (goalWeights[1] > 0f)
        {
            rightGoal = ToObjectSpace(t, unscaled, goalPositions[1]);
        }

        return true;
    }

    /// <summary>Bends the arms toward the goals the hooks left; touches only the pose, so many run at once.</summary>
    internal void ApplyHandGoals()
    {
        poseValue.ApplyHandGoal(AvatarIKGoal.LeftHand, leftGoal, goalWeights[0]);
        poseValue.ApplyHandGoal(AvatarIKGoal.RightHand, rightGoal, goalWeights[1]);
    }

    // Without scale anywhere above, the object's rotation undoes its world placement, far cheaper than
    // inverting its matrix every frame it moves.
    private static Vec3 ToObjectSpace(Transform t, bool unscaled, Vec3 world) =>
        unscaled ? Vec3.Transform(world - t.position, Quat.Conjugate(t.rotation)) : t.InverseTransformPoint(world);

    internal override void HandleComponentsChanged() => ikListenersStale = true;

    private void FindIKListeners()
    {
        ikListener = null;
        moreIKListeners?.Clear();
        var components = gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.Info.HasAnimatorIK)
            {
                if (ikListener is null)
                {
                    ikListener = b;
                }
                else
                {
                    (moreIKListeners ??= new List<Behaviour>(1)).Add(b);
                }
            }
        }

        ikListenersStale = false;
    }
}
