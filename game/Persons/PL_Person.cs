using System.Collections;
using Korvel.Engine;
using Korvel.Engine.Coroutines;
using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// One little person: a loner that wanders until a crowd recruits it, then a member that walks to its
/// place in the formation, until a flying item knocks it down.
/// </summary>
public class PL_Person : Behaviour
{
    /// <summary>A member farther than this from its destination runs.</summary>
    public static readonly float distanceToTargetToRun = 1.1f;

    /// <summary>The layer a dead person's skeleton goes to.</summary>
    public static readonly int layer_IngnoreGroups = 6;

    private PL_MainController mc = null!;

    /// <summary>The physics skeleton used after death.</summary>
    public PL_PersonRagdoll ragdoll = null!;

    /// <summary>The agent that walks the person.</summary>
    public NavMeshAgent navMeshAgent = null!;

    /// <summary>Animator triggers and hand goals.</summary>
    public PL_PersonAnimator animator = null!;

    /// <summary>Renderers that take the crowd's person colour on joining.</summary>
    public List<Renderer> coloredRenderers = new();

    /// <summary>The body renderer.</summary>
    public SkinnedMeshRenderer skinnedMeshRenderer = null!;

    /// <summary>Body skins, one picked at random by Init.</summary>
    public List<Mesh> skinsMeshes = new();

    /// <summary>A loner's walking speed, units per second.</summary>
    public float speedBase = 4f;

    /// <summary>A bot crowd's member near its place.</summary>
    public float speedWhenInGroup_Bot = 5f;

    /// <summary>A bot crowd's member far from its place.</summary>
    public float speedRun_Bot = 8f;

    /// <summary>The player crowd's member near its place.</summary>
    public float speedWhenInGroup_Player = 7.5f;

    /// <summary>The player crowd's member far from its place.</summary>
    public float speedRun_Player = 10.5f;

    /// <summary>False from the moment of death.</summary>
    [NotCopied]
    public bool isAlive = true;

    /// <summary>True when the last trigger fired was "Run".</summary>
    [NotCopied]
    public bool isRun;

    /// <summary>The crowd the person joined; kept after death.</summary>
    [NotCopied]
    public PL_Group? group;

    /// <summary>The destination last handed to the agent, at the person's own height.</summary>
    [NotCopied]
    public Vec3 lastDestination;

    /// <summary>Seconds a dead person lies on the floor before it disappears.</summary>
    public const float SecondsToDisappear = 1f;

    private float disappearAt = float.PositiveInfinity;

    private static readonly int RunHash = Korvel.Engine.Animation.Animator.StringToHash("Run");
    private static readonly int IdleHash = Korvel.Engine.Animation.Animator.StringToHash("Idle");

    /// <summary>The agent's speed.</summary>
    public float speed
    {
        get => navMeshAgent.speed;
        set => navMeshAgent.speed = value;
    }

    /// <summary>True once the person joined a crowd.</summary>
    public bool isHaveGroup => group is not null;

    /// <summary>The item the person's crowd carries, or null.</summary>
    public PL_TossedItem? tossedItem => group is not null ? group.tossedItem : null;

    /// <summary>Called once by the person registry when the level is initialised.</summary>
    public void Init(MainController mainController)
    {
        mc = (PL_MainController)mainController;
        ragdoll.pool = mc.personsController.ragdollPool;
        animator.Init(this);
        navMeshAgent.speed = speedBase;
        skinnedMeshRenderer.sharedMesh = skinsMeshes.GetRandom();

        // Each renderer's own material is made now rather than at the first recruit, which is mid-match.
        for (int i = 0; i < coloredRenderers.Count; i++)
        {
            _ = coloredRenderers[i].material;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (isAlive)
        {
            CheckIsNeedRandomDestination();
        }
        else if (Time.time >= disappearAt)
        {
            Disappear();
        }
    }

    /// <summary>Sends a loner that has nowhere to go to a random point of the arena.</summary>
    public void CheckIsNeedRandomDestination()
    {
        // The person's own flags first: most persons are members, and every one is asked every frame.
        if (mc is null || !isAlive || isHaveGroup || mc.levelsController.isTutorialLevel || navMeshAgent.hasPath)
        {
            return;
        }

        // Wander within the floor of this level, whatever its size.
        Vec2 half = (mc.levelsController.level?.arenaSize ?? new Vec2(60f, 60f)) / 2f;
        float x = GameRandom.Range(-half.X, half.X);
        float z = GameRandom.Range(-half.Y, half.Y);
        SetDestination(new Vec3(x, 0f, z));
    }

    /// <summary>Walks toward a point (its height ignored); only alive, active and from the Game state on.</summary>
    public void SetDestination(Vec3 targetPos)
    {
        if (!isAlive || mc is null || (int)mc.gameState.state < (int)GameStateEnum.Game || !gameObject.activeInHierarchy)
        {
            return;
        }

        WalkTo(targetPos, transform.position, group is not null && group.isPlayer);
    }

    /// <summary>
    /// A member's walk to its place, for a crowd that has checked the match is on and knows where the
    /// member stands and whose it is this frame; otherwise as <see cref="SetDestination"/> (a person is
    /// never switched off but with its object, so its own active state is its object's, read without
    /// going to the object).
    /// </summary>
    internal void FollowFormation(Vec3 targetPos, Vec3 position, bool player)
    {
        if (isAlive && mc is not null && isActiveAndEnabled)
        {
            WalkTo(targetPos, position, player);
        }
    }

    private void WalkTo(Vec3 targetPos, Vec3 position, bool player)
    {
        if (group is not null)
        {
            float d = Vec3.Distance(position, targetPos);
            bool run = d > distanceToTargetToRun;
            navMeshAgent.speed = player
                ? (run ? speedRun_Player : speedWhenInGroup_Player)
                : (run ? speedRun_Bot : speedWhenInGroup_Bot);
        }
        else
        {
            navMeshAgent.speed = speedBase;
        }

        lastDestination = new Vec3(targetPos.X, position.Y, targetPos.Z);

        // Off the walkable area the agent takes no destination.
        _ = navMeshAgent.SetDestination(lastDestination);

        float r = Vec3.Distance(position, lastDestination);
        if (r >= 0.01f)
        {
            if (!isRun)
            {
                isRun = true;
                animator.animator.SetTrigger(RunHash);
            }
        }
        else if (isRun)
        {
            isRun = false;
            animator.animator.SetTrigger(IdleHash);
        }
    }

    /// <summary>Joins a crowd: its colour, its layer and the joining effect.</summary>
    public void AddedInGroup(PL_Group group)
    {
        this.group = group;
        if (!group.isPlayer && mc.levelsController.level is { } level)
        {
            speedWhenInGroup_Bot = level.botTuning.speedInGroup;
            speedRun_Bot = level.botTuning.speedRun;
        }

        for (int i = 0; i < coloredRenderers.Count; i++)
        {
            coloredRenderers[i].material.color = group.colorForPersons;
        }

        SetLayerBelow(transform, group.layerIndex);
        if (!(mc.levelsController.isTutorialLevel && !group.isPlayer))
        {
            PlayParticle_AddInGroup();
        }
    }

    private static void SetLayerBelow(Transform t, int layer)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            Transform child = t.GetChild(i);
            child.gameObject.layer = layer;
            SetLayerBelow(child, layer);
        }
    }

    private void PlayParticle_AddInGroup()
    {
        Particle? particle = mc.personsController.particlesPool_AddInGroup.GetFreeParticle();
        if (particle is null)
        {
            return;
        }

        particle.SetColor(group!.color.WithAlpha(1f));
        particle.Play(transform.position);
    }

    /// <summary>A flying item hit the person: it leaves its crowd and falls as a rag doll.</summary>
    public void KillByTossedItem(PL_TossedItem item)
    {
        if (!isAlive)
        {
            return;
        }

        group?.RemovePerson(this);
        animator.animator.enabled = false;
        ragdoll.trigger.SetActive(false);
        ragdoll.ChangeLayer(layer_IngnoreGroups);
        ragdoll.SetRigidbodiesKinematic(false);
        navMeshAgent.enabled = false;
        isAlive = false;
        Particle? particle = mc.personsController.particlesPool_Death.GetFreeParticle();
        particle?.Play(transform.position);

        // Timed in Update rather than by a coroutine, which would allocate at every death.
        disappearAt = Time.time + SecondsToDisappear;
    }

    private void Disappear()
    {
        ragdoll.ReturnSkeleton();
        gameObject.SetActive(false);
    }
}
