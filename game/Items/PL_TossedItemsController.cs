using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.GameTemplate;
using Korvel.Pelmora.Content;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>The items of the match: spawned at level start, looked up for the bots, and the toss and collision effect pools.</summary>
public partial class PL_TossedItemsController : Behaviour, IController
{
    /// <summary>The main controller, set by Init.</summary>
    public PL_MainController mc = null!;

    /// <summary>The spawner.</summary>
    public PL_TossedItemsSpawner spawner = null!;

    /// <summary>Toss effects.</summary>
    public ParticlesPool particlesPool_Toss = null!;

    /// <summary>Collision effects.</summary>
    public ParticlesPool particlesPool_Collision = null!;

    /// <summary>Every item spawned in this match, in order of spawning.</summary>
    [NotCopied]
    public List<PL_TossedItem> tossedItems = new();

    private readonly List<Rigidbody> itemBodies = new();

    // The search's lambdas, made with the controller: a lambda is made at its first call, which may fall in the match.
    private readonly Func<PL_TossedItem, int, bool> isOnGroundUpTo = static (item, max) => item.state == PL_TossedItem_State.StayOnGround && item.weight <= max;
    private readonly Func<PL_TossedItem, Vec3> itemPosition = static item => item.transform.position;

    /// <inheritdoc />
    public void Init(MainController mainController)
    {
        mc = (PL_MainController)mainController;
        spawner.Init(this);
    }

    /// <inheritdoc />
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        if (state != GameStateEnum.LevelInitialized)
        {
            return;
        }

        spawner.spawnPointsFolder = mc.levelsController.level?.spawnPointsFolder;
        spawner.SpawnItems();
        ReserveReturns(spawner.spawnPointsFolder);
        ReservePhysics();
    }

    // Persons and crowds are in place by now (their controllers hear of the level first), so the room
    // made here covers the whole match.
    private void ReservePhysics()
    {
        // An item may lie on the floor in a corner, against two walls, with every other item piled on it.
        itemBodies.Clear();
        for (int i = 0; i < tossedItems.Count; i++)
        {
            itemBodies.Add(tossedItems[i].rb);
        }

        Physics.ReserveContacts(itemBodies, tossedItems.Count + 2, Layers.Ground);
        itemBodies.Clear();

        // A flying item's trigger meets the persons it passes through (a person seldom meets two items
        // at once), and every crowd's pick-up trigger may reach every item.
        Physics.ReserveTriggerPairs(mc.personsController.persons.Count + (mc.groupsController.groups.Count * tossedItems.Count));
    }

    /// <summary>The nearest item on the ground of weight at most <paramref name="maxWeight"/> (the first spawned on a tie), or null.</summary>
    public PL_TossedItem? GetNearestItem_OnGround(Vec3 pos, int maxWeight) => Nearest.Find(tossedItems, pos, maxWeight, isOnGroundUpTo, itemPosition);
}
