using Korvel.Engine;
using Korvel.Engine.Events;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// A crowd that moves as one: the player's or a bot's. Its first person leads; every frame the crowd
/// measures itself, takes a direction from its mover and sends each member to its formation place.
/// It carries at most one item.
/// </summary>
public class PL_Group : Behaviour
{
    /// <summary>How fast the pick-up trigger follows the crowd's centre, units per second.</summary>
    public static readonly float maxDistanceReplaceCenterPerSeconds = 11f;

    /// <summary>The main controller, set by Init.</summary>
    protected PL_MainController mc = null!;

    /// <summary>The formation.</summary>
    public PL_GroupPositions groupPositions = null!;

    /// <summary>The pick-up trigger, on an object of its own.</summary>
    public PL_GroupTrigger trigger = null!;

    /// <summary>The aiming component.</summary>
    public PL_GroupAim aim = null!;

    /// <summary>The movement control.</summary>
    public PL_GroupMover mover = null!;

    /// <summary>The crowd's physics layer; -1 until set.</summary>
    public int layerIndex = -1;

    /// <summary>The circle drawn on the ground under the crowd.</summary>
    public Renderer downCircleRenderer = null!;

    /// <summary>Margin around the farthest person that makes the visible radius.</summary>
    public float additionalVisualRadius = 0.6f;

    /// <summary>The crowd's colour (ground circle, joining effect, screen marker).</summary>
    public ColorRGBA color = ColorRGBA.white;

    /// <summary>The colour members take when they join.</summary>
    public ColorRGBA colorForPersons = ColorRGBA.white;

    /// <summary>The name shown for the crowd.</summary>
    public string groupName = "GroupName";

    /// <summary>This frame's anchor of the formation.</summary>
    [NotCopied]
    public Vec3 targetMoveCenter;

    /// <summary>This frame's mean of the members' positions.</summary>
    [NotCopied]
    public Vec3 visualCenter;

    /// <summary>This frame's visible radius.</summary>
    [NotCopied]
    public float visualRadius;

    /// <summary>The living members in order of joining; index 0 leads.</summary>
    [NotCopied]
    public List<PL_Person> persons = new();

    /// <summary>The carried item, or null.</summary>
    [NotCopied]
    public PL_TossedItem? tossedItem;

    // The members' positions as this frame's measure found them, in member order.
    private Vec3[] positions = new Vec3[64];

    /// <summary>Raised after every addition and removal of a person.</summary>
    public readonly Event OnPersonsCountChanged = new();

    /// <summary>Raised after the crowd took an item.</summary>
    public readonly Event OnTakeSomeItem = new();

    /// <summary>Raised after the crowd tossed its item.</summary>
    public readonly Event OnTossSomeItem = new();

    /// <summary>The leader's position, or zero without persons.</summary>
    public Vec3 realCenter => persons.Count > 0 ? persons[0].transform.position : Vec3.Zero;

    /// <summary>True while the crowd has persons.</summary>
    public bool isHavePersons => persons.Count > 0;

    /// <summary>The leader's position, or zero without persons.</summary>
    public Vec3 firstPersonPosition => realCenter;

    /// <summary>True while the crowd carries an item.</summary>
    public bool isHaveTossedItem => tossedItem is not null;

    /// <summary>True while the match is on (the Game state).</summary>
    public bool isInMatch => mc is not null && mc.gameState.isGame;

    /// <summary>True for the player's crowd.</summary>
    public bool isPlayer => mc is not null && mc.groupsController.playerGroup == this;

    /// <summary>Called once by the groups controller for every crowd that plays.</summary>
    public void Init(MainController mainController)
    {
        mc = (PL_MainController)mainController;
        trigger.Init(this);
        aim.Init(mc, this);
        mover.Init(mc, this);
        downCircleRenderer.material.color = color;
        if (!isPlayer)
        {
            groupName = mc.randomNickNamesSO.GetRandomNickName(mc.groupsController.TakenNames(this)) ?? groupName;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> members, the level's persons, so that recruiting in the match allocates nothing.</summary>
    public void Reserve(int count)
    {
        persons.EnsureCapacity(count);
        if (positions.Length < count)
        {
            positions = new Vec3[count];
        }

        GetComponent<PL_GroupLook>()?.Reserve(count);
    }

    /// <summary>Makes a loner a member.</summary>
    public void AddPerson(PL_Person person)
    {
        person.AddedInGroup(this);
        persons.Add(person);
        OnPersonsCountChanged.Raise();
    }

    /// <summary>Makes each person a member, in order.</summary>
    public void AddPersons(List<PL_Person> persons)
    {
        for (int i = 0; i < persons.Count; i++)
        {
            AddPerson(persons[i]);
        }
    }

    /// <summary>Called by a dying member; the last removal ends the crowd.</summary>
    public void RemovePerson(PL_Person person)
    {
        // By reference (the list's own search calls Equals on every member it passes), and from the
        // back: the outer rings, which items hit first, are the last places. A person joins only once.
        for (int i = persons.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(persons[i], person))
            {
                persons.RemoveAt(i);
                break;
            }
        }

        if (persons.Count == 0)
        {
            GroupDeath();
        }

        OnPersonsCountChanged.Raise();
    }

    private void GroupDeath() => gameObject.SetActive(false);

    /// <inheritdoc />
    protected override void Update() => UpdateMethod();

    private void UpdateMethod()
    {
        if (persons.Count == 0)
        {
            return;
        }

        CalculateCenterOfGroup();
        Vec3 dir = mover.GetMoveDirection().Normalized();
        if (mc.levelsController.level is PL_TutorialLevel { tutorialState: 2 })
        {
            dir = Vec3.Zero;
        }

        targetMoveCenter = firstPersonPosition + dir;
        Move();
        aim.UpdateMethod();
    }

    private void CalculateCenterOfGroup()
    {
        if (positions.Length < persons.Count)
        {
            positions = new Vec3[Math.Max(persons.Count, positions.Length * 2)];
        }

        Vec3 sum = Vec3.Zero;
        for (int i = 0; i < persons.Count; i++)
        {
            Vec3 p = persons[i].transform.position;
            positions[i] = p;
            sum += p;
        }

        visualCenter = sum / persons.Count;
        float farthest = 0f;
        for (int i = 0; i < persons.Count; i++)
        {
            float d = Vec3.Distance(visualCenter, positions[i]);
            if (d > farthest)
            {
                farthest = d;
            }
        }

        visualRadius = additionalVisualRadius + farthest;

        Transform triggerTransform = trigger.transform;
        Vec3 at = triggerTransform.position;
        float distance = Vec3.Distance(at, visualCenter);
        float step = Time.deltaTime * maxDistanceReplaceCenterPerSeconds;
        // At or within one step (a paused frame's step is 0 and so is a resting crowd's distance) it lands
        // on the centre; dividing by the distance is only done when there is one.
        triggerTransform.position = distance <= step || distance > 5f
            ? visualCenter
            : at + (visualCenter - at) / distance * step;
        trigger.visualTr.localScale = new Vec3(visualRadius, visualRadius, visualRadius);
    }

    // Nothing moves the members between the measure and here, so where they stood then is where they stand.
    private void Move()
    {
        if ((int)mc.gameState.state < (int)GameStateEnum.Game)
        {
            return;
        }

        bool player = isPlayer;
        List<Vec3> places = groupPositions.vectors;
        for (int i = 0; i < persons.Count; i++)
        {
            persons[i].FollowFormation(targetMoveCenter + places[i], positions[i], player);
        }
    }

    /// <summary>Takes an item the pick-up trigger found.</summary>
    public void TakeItem(PL_TossedItem item)
    {
        if (mc.levelsController.isTutorialLevel && !isPlayer)
        {
            return;
        }

        item.TakedByGroup(this);
        tossedItem = item;
        OnTakeSomeItem.Raise();
    }

    /// <summary>Tosses the carried item along a direction (normalised here); nothing without an item.</summary>
    public void TryTossItem(Vec3 direction)
    {
        direction = direction.Normalized();
        if (tossedItem is null)
        {
            return;
        }

        Particle? particle = mc.tossedItemsController.particlesPool_Toss.GetFreeParticle();
        if (particle is not null)
        {
            Transform pt = particle.transform;
            pt.position = tossedItem.transform.position;
            pt.LookAt(pt.position + direction);
            particle.Play();
        }

        tossedItem.Toss(direction, -1f);
        tossedItem = null;
        OnTossSomeItem.Raise();
    }

    /// <summary>Drops the carried item straight down, to take a heavier one.</summary>
    public void TryTossItemDown()
    {
        if (tossedItem is null)
        {
            return;
        }

        tossedItem.TossDown();
        tossedItem = null;
    }
}
