using System.Globalization;
using Korvel.Engine;
using Korvel.Engine.Events;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Engine.Rendering;
using Korvel.Engine.Tweening;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// An item of the arena: it lies on the ground until a crowd strong enough picks it up, is carried
/// above the crowd, and flies when tossed, knocking down every person it passes through.
/// </summary>
public class PL_TossedItem : Behaviour
{
    private PL_MainController mc = null!;

    // An item's centre this far past the floor's edge, or this low, has left the arena.
    private const float OutOfArenaMargin = 0.5f;
    private const float OutOfArenaDepth = -2f;

    /// <summary>The item's rigid body.</summary>
    public Rigidbody rb = null!;

    private NavMeshObstacle? nmo;
    private Renderer? renderer;
    private Collider? collider;

    /// <summary>Persons needed to carry the item.</summary>
    public int weight = 1;

    /// <summary>Speed given by a toss that names none, units per second.</summary>
    public float force = 20f;

    /// <summary>The colour of each state: on the ground, carried, flying.</summary>
    public ColorRGBA[] colors = [ColorRGBA.white, ColorRGBA.white, ColorRGBA.white];

    /// <summary>The holder of the weight label.</summary>
    public GameObject weightUI = null!;

    /// <summary>The label that shows the weight.</summary>
    public TextMesh3D text_weight = null!;

    /// <summary>The current state.</summary>
    [NotCopied]
    public PL_TossedItem_State state;

    /// <summary>Scaled seconds since the last toss.</summary>
    [NotCopied]
    public float flyTimer;

    private Tween?[] tweens = new Tween?[3];

    /// <summary>The crowd carrying the item, or null.</summary>
    [NotCopied]
    public PL_Group? group;

    /// <summary>The height the item stands at on the floor: its template's, taken at Init.</summary>
    [NotCopied]
    public float groundHeight;

    /// <summary>Raised when the item, flying, has knocked a person down (for sounds and effects).</summary>
    public readonly Event<PL_TossedItem, PL_Person> OnKnockDown = new();

    /// <summary>Raised when the item strikes something while flying (for sounds and effects).</summary>
    public readonly Event OnHit = new();

    /// <summary>True while a crowd carries the item.</summary>
    public bool isHaveGroup => group is not null;

    /// <summary>The crowd that last tossed the item, for the match's figures; null until it is tossed.</summary>
    [NotCopied]
    public PL_Group? tossedBy;

    /// <summary>Called once by the spawner right after the item is made.</summary>
    public void Init(MainController mainController)
    {
        mc = (PL_MainController)mainController;
        groundHeight = transform.localPosition.Y;
        nmo = GetComponentInChildren<NavMeshObstacle>();
        renderer = GetComponentInChildren<Renderer>();
        collider = GetComponentInChildren<Collider>();
        SetState(PL_TossedItem_State.StayOnGround);
        tweens = new Tween?[3];

        // Made now and restarted at every pick-up, so picking the item up allocates nothing in the match.
        tweens[0] = transform.DOLocalMoveX(0f, 1f);
        tweens[1] = transform.DOLocalMoveY(0f, 0.2f);
        tweens[2] = transform.DOLocalMoveZ(0f, 1f);
        for (int i = 0; i < tweens.Length; i++)
        {
            tweens[i]!.Kill();
        }

        text_weight.text = string.Format(CultureInfo.InvariantCulture, "{0}", weight);
        mc.groupsController.playerGroup.OnPersonsCountChanged.Subscribe(UpdateWeightUI);
    }

    /// <summary>Applies a state: colour, obstacle, layer and label.</summary>
    public void SetState(PL_TossedItem_State state)
    {
        this.state = state;
        if (renderer is not null)
        {
            renderer.material.color = colors[(int)state];
        }

        switch (state)
        {
            case PL_TossedItem_State.TakedByGroup:
                if (nmo is not null)
                {
                    nmo.enabled = false;
                }

                break;
            case PL_TossedItem_State.StayOnGround:
                if (nmo is not null)
                {
                    nmo.enabled = true;
                }

                if (collider is not null)
                {
                    collider.gameObject.layer = 0;
                }

                break;
        }

        UpdateWeightUI();
    }

    /// <summary>Called by the crowd that takes the item: it rises above the crowd and slides to its centre.</summary>
    public void TakedByGroup(PL_Group group)
    {
        this.group = group;
        rb.isKinematic = true;
        float h = collider is not null ? collider.bounds.extents.Y : 0f;
        transform.SetParent(group.trigger.transform, true);
        tweens[0] = transform.DOLocalMoveX(0f, 1f, tweens[0]);
        tweens[1] = transform.DOLocalMoveY(h + 1.85f, 0.2f, tweens[1]);
        tweens[2] = transform.DOLocalMoveZ(0f, 1f, tweens[2]);
        if (collider is not null)
        {
            collider.gameObject.layer = group.layerIndex;
        }

        SetState(PL_TossedItem_State.TakedByGroup);
    }

    /// <summary>Throws the item: a negative force uses the item's own.</summary>
    public void Toss(Vec3 direction, float tossForce)
    {
        tossedBy = group;
        group = null;
        if (tossForce < 0f)
        {
            tossForce = force;
        }

        for (int i = 0; i < tweens.Length; i++)
        {
            Tween? t = tweens[i];
            if (t is not null && t.IsActive())
            {
                t.Kill();
            }
        }

        // Back into the items' folder, whose list of children already holds every item: as a scene root it would grow the scene's list.
        transform.SetParent(mc is not null ? mc.spawnFolder : null, true);
        rb.isKinematic = false;
        rb.AddForce(direction * tossForce, ForceMode.VelocityChange);
        flyTimer = 0f;
        SetState(PL_TossedItem_State.Fly);
    }

    /// <summary>Drops the item straight down.</summary>
    public void TossDown() => Toss(new Vec3(0f, -1f, 0f), 1f);

    private void UpdateWeightUI()
    {
        if (mc is null)
        {
            return;
        }

        bool show = state == PL_TossedItem_State.StayOnGround && mc.groupsController.playerGroup.persons.Count < weight;
        if (weightUI.activeSelf != show)
        {
            weightUI.SetActive(show);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (state == PL_TossedItem_State.Fly)
        {
            flyTimer += Time.deltaTime;
            if (flyTimer >= 0.1f && rb.velocity.Length() <= 0.4f)
            {
                gameObject.SetActive(false);
                gameObject.SetActive(true);
                SetState(PL_TossedItem_State.StayOnGround);
            }
        }

        if (state != PL_TossedItem_State.TakedByGroup && IsOutOfArena())
        {
            mc.tossedItemsController.ReturnToArena(this);
        }

        if (weightUI.activeSelf && mc.camera.Exists())
        {
            Transform label = weightUI.transform;
            label.LookAt(mc.camera.transform.position);
        }
    }

    /// <summary>Past the walls, beyond the floor's edge or fallen through it: the item could never be reached again.</summary>
    private bool IsOutOfArena()
    {
        PL_Level? level = mc.levelsController.level;
        Vec3 at = transform.position;
        return level is not null && (at.Y < OutOfArenaDepth || !level.IsOnArena(at, -OutOfArenaMargin));
    }

    /// <summary>Puts the item back on the floor at a point, at rest, ready to be picked up.</summary>
    public void PlaceOnGround(Vec3 point)
    {
        for (int i = 0; i < tweens.Length; i++)
        {
            Tween? t = tweens[i];
            if (t is not null && t.IsActive())
            {
                t.Kill();
            }
        }

        group = null;
        transform.SetParent(mc.spawnFolder, true);
        rb.isKinematic = false;
        rb.velocity = Vec3.Zero;
        rb.angularVelocity = Vec3.Zero;
        transform.rotation = Quat.Identity;
        transform.position = new Vec3(point.X, groundHeight, point.Z);
        gameObject.SetActive(false);
        gameObject.SetActive(true);
        SetState(PL_TossedItem_State.StayOnGround);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (state != PL_TossedItem_State.Fly)
        {
            return;
        }

        Rigidbody? body = other.attachedRigidbody;
        PL_Person? person = body is not null ? body.GetComponentInParent<PL_Person>() : null;
        if (person is { isAlive: true })
        {
            bool byPlayer = tossedBy is { isPlayer: true } && person.group != tossedBy;
            person.KillByTossedItem(this);
            if (byPlayer && mc is not null && mc.matchStats.Exists())
            {
                mc.matchStats.knockedOut++;
            }

            OnKnockDown.Raise(this, person);
        }
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        Particle? particle = mc?.tossedItemsController.particlesPool_Collision.GetFreeParticle();
        particle?.Play(transform.position);
        if (state == PL_TossedItem_State.Fly)
        {
            OnHit.Raise();
        }
    }
}
