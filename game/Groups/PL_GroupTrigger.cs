using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Korvel.Pelmora;

/// <summary>The crowd's pick-up trigger: takes the first item on the ground the crowd is strong enough to carry, swapping for heavier ones.</summary>
public class PL_GroupTrigger : Behaviour
{
    private PL_Group? group;

    /// <summary>The crowd's radius marker, scaled to its visible radius every frame.</summary>
    public Transform visualTr = null!;

    private PL_TossedItem? item;

    /// <summary>Links the trigger to its crowd.</summary>
    public void Init(PL_Group group) => this.group = group;

    /// <inheritdoc />
    protected override void OnTriggerStay(Collider other)
    {
        // A bot may roam the start screen but arms itself only once the match is on, and only at the size its tuning says.
        if (group is null || (!group.isPlayer && (!group.isInMatch || (group.mover is PL_GroupMover_Bot bot && group.persons.Count < bot.tuning.armAt))))
        {
            return;
        }

        Rigidbody? body = other.attachedRigidbody;
        item = body is not null ? body.GetComponent<PL_TossedItem>() : null;
        if (item is null || item.state != PL_TossedItem_State.StayOnGround || group.persons.Count < item.weight)
        {
            return;
        }

        if (group.tossedItem is { } carried)
        {
            if (carried.weight >= item.weight)
            {
                return;
            }

            group.TryTossItemDown();
        }

        group.TakeItem(item);
    }
}
