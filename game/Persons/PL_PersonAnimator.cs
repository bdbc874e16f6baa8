using Korvel.Engine.Animation;
using Korvel.Engine.Objects;

namespace Korvel.Pelmora;

/// <summary>A person's animator triggers and hand goals: while its crowd carries an item, both hands reach for it.</summary>
public class PL_PersonAnimator : Behaviour
{
    private PL_Person? person;

    /// <summary>The person's animator (triggers "Run" and "Idle").</summary>
    public Animator animator = null!;

    /// <summary>Called by the person's Init.</summary>
    public void Init(PL_Person person)
    {
        this.person = person;
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
    }

    /// <inheritdoc />
    protected override void OnAnimatorIK(int layerIndex)
    {
        PL_TossedItem? item = person?.tossedItem;
        if (item is null)
        {
            return;
        }

        Vec3 target = item.transform.position;
        animator.SetIKPosition(AvatarIKGoal.LeftHand, target);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKPosition(AvatarIKGoal.RightHand, target);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
    }
}
