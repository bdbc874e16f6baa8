/*
 * Turns one level's data into a template hierarchy whose root carries the level component, with
 * arena, spawn points and persons beneath it. Build makes the folders and lone persons before it
 * adds the component, because a tutorial takes its first person from the placed list and both
 * kinds of level take the spawn point folder. Level data is flat: a Vec2's X becomes X and its Y
 * becomes Z, measured from the arena's centre. LonerPlaces scatters persons with InsideObstacle,
 * which must agree with the shapes BuildArena makes from the same obstacles.
 */
using System.Globalization;
using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Engine.Rendering;
using Korvel.Pelmora.Content;

namespace Korvel.Pelmora.Levels;

/// <summary>Turns level data into a level template: the arena (floor, walls, obstacles), the lone persons and the item spawn points.</summary>
public static class LevelTemplateBuilder
{
    /// <summary>The arena floor's colour; crowds are chosen to stand out from it.</summary>
    public static readonly ColorRGBA FloorColor = new(0.47f, 0.7f, 0.42f);
    private static readonly ColorRGBA WallColor = new(0.82f, 0.76f, 0.64f);
    private static readonly ColorRGBA ObstacleColor = new(0.62f, 0.56f, 0.5f);

    /// <summary>Builds the template (an inert hierarchy that the levels controller copies).</summary>
    public static GameObject Build(LevelData data, string name, PelmoraContent content)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(content);
        GameObject root = GameObject.CreateTemplate(name);

        GameObject arena = GameObject.Create("Arena", root.transform);
        ArenaLayout layout = arena.AddComponent<ArenaLayout>();
        layout.size = data.arenaSize;
        layout.borderWalls = data.borderWalls;
        layout.obstacles = data.obstacles;
        layout.title = data.title;
        BuildArena(arena.transform, data);

        GameObject spawnPoints = GameObject.Create("SpawnPoints", root.transform);
        for (int i = 0; i < data.itemSpawnPoints.Count; i++)
        {
            GameObject point = GameObject.Create("Point" + i.ToString(CultureInfo.InvariantCulture), spawnPoints.transform);
            point.transform.localPosition = new Vec3(data.itemSpawnPoints[i].X, 0, data.itemSpawnPoints[i].Y);
        }

        GameObject persons = GameObject.Create("Persons", root.transform);
        List<Vec2> places = LonerPlaces(data);
        var lonerList = new List<PL_Person>(places.Count);
        for (int i = 0; i < places.Count; i++)
        {
            lonerList.Add(PlacePerson(content, persons.transform, "Person", i, places[i]));
        }

        PL_Level level;
        if (data.isTutorial)
        {
            PL_TutorialLevel tutorial = root.AddComponent<PL_TutorialLevel>();
            // LonerPlaces lists the explicit loners first, so index 0 is the person standing at
            // data.loners[0], where the label below takes its start. A tutorial therefore needs at
            // least one explicit loner.
            tutorial.playerFirstPerson = lonerList[0];
            GameObject botFolder = GameObject.Create("BotGroup", persons.transform);
            for (int i = 0; i < data.botPersons.Count; i++)
            {
                tutorial.botFirstPersons.Add(PlacePerson(content, botFolder.transform, "BotPerson", i, data.botPersons[i]));
            }

            tutorial.botGroupFolder = botFolder;
            tutorial.tutorialTexts = data.tutorialTexts.ToArray();
            GameObject label = GameObject.Create("TutorialText", root.transform);
            // Just ahead of where the player starts, inside the follow camera's view.
            Vec2 start = data.loners[0];
            label.transform.localPosition = new Vec3(start.X, 3.2f, start.Y + 3f);
            TextMesh3D text = label.AddComponent<TextMesh3D>();
            text.fontSize = 0.8f;
            text.billboard = true;
            text.color = ColorRGBA.white;
            tutorial.text = text;
            // The screen's banner shows the text; on the ground it slid under the buttons and off screen.
            label.SetActive(false);
            level = tutorial;
        }
        else
        {
            level = root.AddComponent<PL_Level>();
        }

        level.spawnPointsFolder = spawnPoints.transform;
        // A tutorial overrides the data here: it has a custom count of exactly one bot, whatever
        // the level says.
        level.isCustomCountBots = data.isCustomCountBots || data.isTutorial;
        level.customCountBots = data.isTutorial ? 1 : data.customCountBots;
        level.matchSeconds = data.matchSeconds ?? 0f;
        level.arenaSize = data.arenaSize;
        level.botTuning = data.botTuning;
        level.itemKinds = data.itemKinds.ToArray();
        return root;
    }

    private static PL_Person PlacePerson(PelmoraContent content, Transform parent, string name, int index, Vec2 place)
    {
        GameObject person = EngineObject.Instantiate(content.Person, parent);
        person.name = name + index.ToString(CultureInfo.InvariantCulture);
        person.transform.localPosition = new Vec3(place.X, 0f, place.Y);
        // The turn depends on the index alone, so neighbours face different ways yet the same data
        // builds the same template: 0, 137.5, 275, then 412.5 wrapped to 52.5 degrees.
        person.transform.localRotation = VecMath.FromEuler(new Vec3(0f, (index * 137.5f) % 360f, 0f));
        return person.GetComponent<PL_Person>()!;
    }

    /// <summary>The explicit loner places, then the scattered ones (their own seed, off the obstacles).</summary>
    public static List<Vec2> LonerPlaces(LevelData data)
    {
        // A new list, so that the scattered places added below don't grow the level data's own
        // loners.
        var places = new List<Vec2>(data.loners);
        if (data.scatter is not { count: > 0 } scatter)
        {
            return places;
        }

        // A source of its own makes the places repeatable for a seed. Each rejected try also uses
        // up two draws, so moving an obstacle can shift the places that follow.
        var random = new RandomSource((ulong)(uint)scatter.seed);
        Vec2 half = data.arenaSize / 2f - new Vec2(scatter.margin, scatter.margin);
        // A margin wider than half the arena would turn the range inside out. With a size of 10
        // and a margin of 6, half is -1 and is raised to 0.5.
        half = Vec2.Max(half, new Vec2(0.5f, 0.5f));
        for (int i = 0; i < scatter.count; i++)
        {
            Vec2 p = default;
            // After 50 failed tries the last point is kept, so a crowded arena still gets its full
            // count and the loop ends.
            for (int attempt = 0; attempt < 50; attempt++)
            {
                p = new Vec2(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y));
                if (!InsideObstacle(data, p, PersonTemplate.Radius + 0.3f))
                {
                    break;
                }
            }

            places.Add(p);
        }

        return places;
    }

    /// <summary>
    /// True when the point is inside an obstacle or nearer to it than the margin. Boxes grow by the
    /// margin on each side, and a point exactly on the grown edge counts as outside.
    /// </summary>
    internal static bool InsideObstacle(LevelData data, Vec2 p, float margin)
    {
        for (int i = 0; i < data.obstacles.Count; i++)
        {
            ObstacleData o = data.obstacles[i];
            Vec2 d = p - o.position;
            if (o.shape == ObstacleShape.Cylinder)
            {
                if (d.Length() < o.radius + margin)
                {
                    return true;
                }

                continue;
            }

            // Turns the offset into the box's own axes, so a rotated box can be tested as a
            // straight one. For a 6 by 2 box at 90 degrees with no margin, offset (0, 2.5) gives
            // lx -2.5 and lz 0, which is inside; (2.5, 0) gives lz 2.5, which is outside.
            float a = -o.rotationDegrees * MathF.PI / 180f;
            float lx = d.X * MathF.Cos(a) + d.Y * MathF.Sin(a);
            float lz = -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a);
            if (MathF.Abs(lx) < o.size.X / 2f + margin && MathF.Abs(lz) < o.size.Y / 2f + margin)
            {
                return true;
            }
        }

        return false;
    }

    private static void BuildArena(Transform arena, LevelData data)
    {
        Vec2 size = data.arenaSize;
        // The slab is one unit thick and centred at -0.5, so its top lies at height 0, where
        // persons and obstacles stand.
        GameObject floor = Solid("Floor", arena, Mesh.Plane, new Vec3(0f, -0.5f, 0f), new Vec3(size.X, 1f, size.Y), 0f, FloorColor, Layers.Arena);
        MeshRenderer floorRenderer = floor.GetComponentInChildren<MeshRenderer>()!;
        // The visible plane is flat, so it is raised by half the slab's thickness to lie on the
        // top.
        floorRenderer.transform.localPosition = new Vec3(0f, 0.5f, 0f);
        floorRenderer.checker = true;

        if (data.borderWalls)
        {
            const float thickness = 1f;
            const float height = 1.2f;
            // Walls stand outside the floor: for a width of 60 the centre is at 30.5 and the inner
            // face at 30.
            float hx = size.X / 2f + thickness / 2f;
            float hz = size.Y / 2f + thickness / 2f;
            // North and south walls are longer by a thickness at each end, which closes the
            // corners the east and west walls leave open.
            Solid("WallNorth", arena, Mesh.Box, new Vec3(0f, height / 2f, hz), new Vec3(size.X + 2 * thickness, height, thickness), 0f, WallColor);
            Solid("WallSouth", arena, Mesh.Box, new Vec3(0f, height / 2f, -hz), new Vec3(size.X + 2 * thickness, height, thickness), 0f, WallColor);
            Solid("WallEast", arena, Mesh.Box, new Vec3(hx, height / 2f, 0f), new Vec3(thickness, height, size.Y), 0f, WallColor);
            Solid("WallWest", arena, Mesh.Box, new Vec3(-hx, height / 2f, 0f), new Vec3(thickness, height, size.Y), 0f, WallColor);
        }

        for (int i = 0; i < data.obstacles.Count; i++)
        {
            ObstacleData o = data.obstacles[i];
            string name = "Obstacle" + i.ToString(CultureInfo.InvariantCulture);
            var at = new Vec3(o.position.X, o.height / 2f, o.position.Y);
            if (o.shape == ObstacleShape.Box)
            {
                Solid(name, arena, Mesh.Box, at, new Vec3(o.size.X, o.height, o.size.Y), o.rotationDegrees, ObstacleColor);
            }
            else
            {
                // The size is a full width, hence twice the radius. Yaw is left at 0, as
                // InsideObstacle also ignores a cylinder's rotation.
                Solid(name, arena, Mesh.Cylinder, at, new Vec3(o.radius * 2f, o.height, o.radius * 2f), 0f, ObstacleColor);
            }
        }
    }

    /// <summary>
    /// The size goes to the collider and to the scale of the "Look" child, while the parent stays
    /// unscaled. That lets BuildArena shift the floor's look in plain units.
    /// </summary>
    private static GameObject Solid(string name, Transform parent, Mesh mesh, Vec3 center, Vec3 size, float yaw, ColorRGBA color, int layer = Layers.Walls)
    {
        GameObject go = GameObject.Create(name, parent);
        go.layer = layer;
        go.transform.localPosition = center;
        go.transform.localRotation = VecMath.FromEuler(new Vec3(0f, yaw, 0f));
        go.AddComponent<BoxCollider>().size = size;

        GameObject look = GameObject.Create("Look", go.transform);
        look.layer = layer;
        // The cylinder mesh is two units tall; the others are unit sized.
        look.transform.localScale = mesh == Mesh.Cylinder ? new Vec3(size.X, size.Y / 2f, size.Z) : size;
        MeshRenderer renderer = look.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = new Material(color, name);
        return go;
    }
}
