using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>Items that leave the arena come back, so no match (and no tutorial) runs out of items for good.</summary>
public partial class PL_TossedItemsController
{
    // A spawn point with another item this near (on the floor) is taken.
    private const float FreePointRadius = 2f;

    private readonly List<Vec3> freePoints = new();

    /// <summary>How many items have come back this match.</summary>
    [NotCopied]
    public int returnedCount;

    // Room for every spawn point now, so the first return of the match allocates nothing.
    private void ReserveReturns(Transform? folder) => _ = freePoints.EnsureCapacity(folder is null ? 0 : folder.childCount);

    /// <summary>Puts an item that left the arena back at a free spawn point of the level (any point when none is free), with a puff.</summary>

    public void ReturnToArena(PL_TossedItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Transform? folder = mc.levelsController.level?.spawnPointsFolder;
        freePoints.Clear();
        if (folder is not null)
        {
            for (int i = 0; i < folder.childCount; i++)
            {
                Vec3 p = folder.GetChild(i).position;
                if (IsFree(p, item))
                {
                    freePoints.Add(p);
                }
            }

            if (freePoints.Count == 0)
            {
                for (int i = 0; i < folder.childCount; i++)
                {
                    freePoints.Add(folder.GetChild(i).position);
                }
            }
        }

        Vec3 at = freePoints.Count > 0 ? freePoints[GameRandom.Range(0, freePoints.Count)] : Vec3.Zero;
        item.PlaceOnGround(at);
        returnedCount++;
        Particle? puff = particlesPool_Toss.GetFreeParticle();
        puff?.Play(item.transform.position);
    }

    private bool IsFree(Vec3 point, PL_TossedItem except)
    {
        for (int i = 0; i < tossedItems.Count; i++)
        {
            PL_TossedItem other = tossedItems[i];
            if (other == except || other.state == PL_TossedItem_State.TakedByGroup)
            {
                continue;
            }

            Vec3 d = other.transform.position - point;
            if (d.X * d.X + d.Z * d.Z < FreePointRadius * FreePointRadius)
            {
                return false;
            }
        }

        return true;
    }
}
