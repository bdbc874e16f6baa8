using Korvel.Engine.Objects;

namespace Korvel.Engine.Animation;

public sealed partial class Animator
{
    // The behaviours of the object with an OnAnimatorIK hook (usually one), found again when its components change.
    private Behaviour? ikListener;
    private List<Behaviour>? moreIKListeners;
    private bool ikListenersStale = true;

    // Kept in the animator rather than in arrays of their own: one less object to reach per animator.
    private HandGoal leftHand;
    private HandGoal rightHand;

    /// <summary>
    /// Clears the hand goals and calls the object's IK hooks, which may set them again. True when a goal
    /// is left to bend an arm toward in <see cref="ApplyHandGoals"/>. Runs on the frame's thread.
    /// </summary>
    internal bool RunIKHooks(List<Behaviour> receivers)
    {
        leftHand.weight = 0f;
        rightHand.weight = 0f;
        if (ikListenersStale)
        {
            FindIKListeners();
        }

        Behaviour? first = ikListener;
        if (first is null)
        {
            return false;
        }

        if (moreIKListeners is null || moreIKListeners.Count == 0)
        {
            if (!first.isActiveAndEnabled)
            {
                return false;
            }

            first.SendAnimatorIK(0);
        }
        else if (!CallEveryListener(first, receivers))
        {
            return false;
        }

        // A callback may have destroyed or disabled the object; its pose then stays as sampled.
        if (destroyed || !isActiveAndEnabled || (leftHand.weight <= 0f && rightHand.weight <= 0f))
        {
            return false;
        }

        Transform t = transform;
        bool unscaled = t.hasUnitScale;
        if (leftHand.weight > 0f)
        {
            leftHand.objectSpace = ToObjectSpace(t, unscaled, leftHand.world);
        }

        if (rightHand.weight > 0f)
        {
            rightHand.objectSpace = ToObjectSpace(t, unscaled, rightHand.world);
        }

        return true;
    }

    // The hooks enabled when the pass starts all run, whatever the earlier ones switch on or off.
    private bool CallEveryListener(Behaviour first, List<Behaviour> receivers)
    {
        receivers.Clear();
        if (first.isActiveAndEnabled)
        {
            receivers.Add(first);
        }

        for (int i = 0; i < moreIKListeners!.Count; i++)
        {
            Behaviour b = moreIKListeners[i];
            if (b.isActiveAndEnabled)
            {
                receivers.Add(b);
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

        return true;
    }

    /// <summary>Bends the arms toward the goals the hooks left; touches only the pose, so many run at once.</summary>
    internal void ApplyHandGoals()
    {
        poseValue.ApplyHandGoal(AvatarIKGoal.LeftHand, leftHand.objectSpace, leftHand.weight);
        poseValue.ApplyHandGoal(AvatarIKGoal.RightHand, rightHand.objectSpace, rightHand.weight);
    }

    private ref HandGoal Goal(AvatarIKGoal goal)
    {
        switch (goal)
        {
            case AvatarIKGoal.LeftHand:
                return ref leftHand;
            case AvatarIKGoal.RightHand:
                return ref rightHand;
            default:
                throw new ArgumentOutOfRangeException(nameof(goal));
        }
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

    private struct HandGoal
    {
        public Vec3 world;
        public float weight;

        // Worked out on the frame's thread, where the transform may be read.
        public Vec3 objectSpace;
    }
}
