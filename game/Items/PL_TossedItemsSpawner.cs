using Korvel.Engine;
using Korvel.Engine.Events;
using Korvel.Engine.Objects;

namespace Korvel.Pelmora;

/// <summary>Places one item on each spawn point of the level.</summary>
public class PL_TossedItemsSpawner : Behaviour
{
    private PL_TossedItemsController tossedItemsController = null!;

    /// <summary>The item templates; 0 to 5 go on the first six points, 12 is the tutorial's.</summary>
    public GameObject[] templates = [];

    /// <summary>The parent of the current level's spawn points.</summary>
    [NotCopied]
    public Transform? spawnPointsFolder;

    /// <summary>Raised after each item has been placed.</summary>
    public readonly Event OnSpawnAnyItem = new();

    /// <summary>Raised after each item has been placed, with the item.</summary>
    public readonly Event<PL_TossedItem> OnSpawnThisItem = new();

    /// <summary>The controller's list of items.</summary>
    public List<PL_TossedItem> tossedItems
    {
        get => tossedItemsController.tossedItems;
        set => tossedItemsController.tossedItems = value;
    }

    /// <summary>Stores the controller.</summary>
    public void Init(PL_TossedItemsController tossedItemsController) => this.tossedItemsController = tossedItemsController;

    /// <summary>Places the level's items.</summary>
    public void SpawnItems()
    {
        var points = new List<Transform>();
        if (spawnPointsFolder is not null)
        {
            CollectBelow(spawnPointsFolder, points);
        }

        var positions = new List<Vec3>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            positions.Add(points[i].position);
        }

        bool tutorial = tossedItemsController.mc.levelsController.isTutorialLevel;
        for (int i = 0; i < positions.Count; i++)
        {
            PL_TossedItem item = tutorial ? InstantiateItem(12) : i <= 5 ? InstantiateItem(i) : InstantiateItem();
            float y = item.transform.localPosition.Y;
            item.transform.position = new Vec3(positions[i].X, y, positions[i].Z);
            tossedItems.Add(item);
            OnSpawnAnyItem.Raise();
            OnSpawnThisItem.Raise(item);
        }
    }

    private static void CollectBelow(Transform t, List<Transform> result)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            Transform child = t.GetChild(i);
            result.Add(child);
            CollectBelow(child, result);
        }
    }

    private PL_TossedItem InstantiateItem(int templateIndex)
    {
        GameObject go = Instantiate(templates[templateIndex], tossedItemsController.mc.spawnFolder);
        PL_TossedItem item = go.GetComponent<PL_TossedItem>()
            ?? throw new InvalidOperationException("The item template '" + templates[templateIndex].name + "' has no item component.");
        item.Init(tossedItemsController.mc);
        return item;
    }

    private PL_TossedItem InstantiateItem()
    {
        // A level may name its item mix; the draw then picks among those kinds only.
        int[] kinds = tossedItemsController.mc.levelsController.level?.itemKinds ?? [];
        return kinds.Length > 0
            ? InstantiateItem(kinds[GameRandom.Range(0, kinds.Length)])
            : InstantiateItem(GameRandom.Range(0, templates.Length));
    }
}
