using Korvel.Engine.Objects;

namespace Korvel.Pelmora.Levels;

/// <summary>Turns level data into a level template: the root with its level component, the arena and the spawn points.</summary>
public static class LevelTemplateBuilder
{
    /// <summary>Builds the template (an inert hierarchy that the levels controller copies).</summary>
    public static GameObject Build(LevelData data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        GameObject root = GameObject.CreateTemplate(name);

        GameObject arena = GameObject.Create("Arena", root.transform);
        ArenaLayout layout = arena.AddComponent<ArenaLayout>();
        layout.size = data.arenaSize;
        layout.borderWalls = data.borderWalls;
        layout.obstacles = data.obstacles;
        layout.title = data.title;

        GameObject spawnPoints = GameObject.Create("SpawnPoints", root.transform);
        for (int i = 0; i < data.itemSpawnPoints.Count; i++)
        {
            GameObject point = GameObject.Create("Point" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), spawnPoints.transform);
            point.transform.localPosition = new Vec3(data.itemSpawnPoints[i].X, 0, data.itemSpawnPoints[i].Y);
        }

        PL_Level level = root.AddComponent<PL_Level>();
        level.spawnPointsFolder = spawnPoints.transform;
        level.isCustomCountBots = data.isCustomCountBots;
        level.customCountBots = data.customCountBots;
        return root;
    }
}
