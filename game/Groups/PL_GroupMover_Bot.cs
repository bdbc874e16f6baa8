using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora.Groups;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Korvel.Pelmora;

/// <summary>A bot's brain: at each timer tick it picks a loner, an item or a crowd to attack, and every frame it follows the path there.</summary>
public class PL_GroupMover_Bot : PL_GroupMover
{
    /// <summary>The timer whose end picks a new target.</summary>
    public Timer timer_UpdateTarget = null!;

    private NavMeshPath? tempPath;

    /// <summary>The point the bot heads for.</summary>
    public Vec3 currentTargetPosition;

    /// <summary>How this bot plays: the level's tuning, taken at Init.</summary>
    [NotCopied]
    public BotTuning tuning = BotTuning.Default;

    /// <inheritdoc />
    public override void Init(MainController mainController, PL_Group group)
    {
        base.Init(mainController, group);
        tuning = mc.levelsController.level?.botTuning ?? BotTuning.Default;
        timer_UpdateTarget.maxTimeValue = tuning.retargetSeconds;
        timer_UpdateTarget.OnEndTime.Subscribe(CalculateTargetPosition);
    }

    /// <inheritdoc />
    public override Vec3 GetMoveDirection()
    {
        if (mc.levelsController.isTutorialLevel || group.persons.Count == 0)
        {
            return Vec3.Zero;
        }

        NavMeshAgent agent = group.persons[0].navMeshAgent;
        tempPath ??= new NavMeshPath();
        if (agent.isOnNavMesh && agent.CalculatePath(currentTargetPosition, tempPath) && tempPath.cornerCount > 1)
        {
            return tempPath.corners[1] - agent.transform.position;
        }

        return Vec3.Zero;
    }

    /// <summary>Chooses the next target: recruit while small, then arm, then attack.</summary>
    public void CalculateTargetPosition()
    {
        if (!group.isHavePersons)
        {
            return;
        }

        int n = group.persons.Count;
        Vec3 leader = group.firstPersonPosition;
        if (n < tuning.armAt && !group.isHaveTossedItem && mc.personsController.GetNearestSinglePerson(leader) is { } loner)
        {
            currentTargetPosition = loner.transform.position;
            return;
        }

        if (group.isHaveTossedItem)
        {
            PL_Group? target = PreferPlayer(leader, mc.groupsController.GetNearestGroup(leader, group));
            if (target is null)
            {
                return;
            }

            Vec3 at = target.firstPersonPosition;
            float d = Vec3.Distance(leader, at);
            currentTargetPosition = at;
            if (group.isInMatch && d <= tuning.tossRange && group.tossedItem!.transform.localPosition.X == 0f)
            {
                group.TryTossItem(group.aim.GetAimDirection());
            }

            return;
        }

        PL_TossedItem? item = mc.tossedItemsController.GetNearestItem_OnGround(leader, n);
        if (item is not null)
        {
            currentTargetPosition = item.transform.position;
        }
    }

    // The opening is left alone, so a player is not hunted down before its crowd has had a chance to grow.
    private const float PullAfterSeconds = 10f;

    private PL_Group? PreferPlayer(Vec3 leader, PL_Group? nearest)
    {
        PL_Group player = mc.groupsController.playerGroup;
        if (tuning.playerPull <= 0f || nearest is null || nearest == player || player == group || !player.isHavePersons || mc.matchStats.seconds < PullAfterSeconds)
        {
            return nearest;
        }

        float toPlayer = Vec3.Distance(leader, player.firstPersonPosition) - tuning.playerPull;
        return toPlayer <= Vec3.Distance(leader, nearest.firstPersonPosition) ? player : nearest;
    }
}
