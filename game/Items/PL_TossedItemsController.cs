using Korvel.Engine.Objects;
using Korvel.GameTemplate;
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
    }

    /// <summary>The nearest item on the ground of weight at most <paramref name="maxWeight"/> (the first spawned on a tie), or null.</summary>
    public PL_TossedItem? GetNearestItem_OnGround(Vec3 pos, int maxWeight) =>
        Nearest.Find(tossedItems, pos, maxWeight, static (item, max) => item.state == PL_TossedItem_State.StayOnGround && item.weight <= max, static item => item.transform.position);
}
