/*
 * Turns a JSON level file into a LevelData that has passed type, range and cross-field checks, or
 * throws a LevelFileException for the first fault met. ReadFile loads the text under a size limit
 * and hands it to Parse, which walks the root's properties in file order and lets a Reader convert
 * the values. Checks that compare fields with each other wait until that loop is over, because the
 * arena may be written after the points it has to contain. The Reader's methods pass a field path
 * along and extend it, so an error can point at a single value inside a nested array.
 */
using System.Globalization;
using System.Text.Json;
using Korvel.Engine.Resources;

namespace Korvel.Pelmora.Levels;

/// <summary>A level file that cannot be used, with the file, the field and the reason.</summary>
public sealed class LevelFileException : Exception
{
    /// <summary>Makes the error; the message reads "file: field 'f': reason".</summary>
    public LevelFileException(string file, string field, string reason)
        : base(field.Length == 0 ? $"{file}: {reason}" : $"{file}: field '{field}': {reason}")
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    /// <summary>The level file's name.</summary>
    public string File { get; }

    /// <summary>The field at fault, as a path such as "obstacles[2].size"; empty for the whole file.</summary>
    public string Field { get; }

    /// <summary>What was wrong.</summary>
    public string Reason { get; }
}

/// <summary>Reads and checks level files (JSON).</summary>
public static partial class LevelFileReader
{
    /// <summary>The largest level file read; a bigger one is refused before it is read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The most persons a level may start with: explicit, scattered and the tutorial's bot crowd together.</summary>
    public const int MaxPersons = 5000;

    /// <summary>
    /// Bounds an arena side, an obstacle's size and radius and, with either sign, a point's
    /// coordinates. The tighter test against the level's own arena follows at the end of Parse.
    /// </summary>
    private const float MaxArena = 400;

    // Obstacles may touch the border within this much of rounding.
    private const float EdgeTolerance = 1e-3f;

    /// <summary>Reads a level file; throws <see cref="LevelFileException"/> naming the field at fault.</summary>
    public static LevelData ReadFile(string path)
    {
        // Messages and LevelData.fileName carry the bare file name, without its folder.
        string name = Path.GetFileName(path);
        string text;
        try
        {
            // A null result is reported as a file over the limit. The exception thrown here passes
            // the catch below untouched, since it is neither of the two types in the filter.
            text = BoundedFile.ReadText(path, MaxFileBytes)
                ?? throw new LevelFileException(name, "", string.Create(CultureInfo.InvariantCulture, $"is larger than {MaxFileBytes / 1024} KB"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, "", "cannot be read: " + e.Message);
        }

        return Parse(name, text);
    }

    /// <summary>Parses the text of a level file; throws <see cref="LevelFileException"/> naming the field at fault.</summary>
    public static LevelData Parse(string fileName, string json)
    {
        JsonDocument doc;
        try
        {
            // Comments are skipped and a trailing comma is accepted, so neither makes a level file
            // invalid.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, "", "is not valid JSON: " + e.Message);
        }

        // JsonElement values read from the document's memory and fail once it is disposed.
        // Everything kept in the level must therefore be converted to strings, numbers and lists
        // inside this block.
        using (doc)
        {
            var r = new Reader(fileName);
            JsonElement root = doc.RootElement;
            // The empty path stands for the whole file, and the message then leaves out its field
            // part.
            r.ExpectKind(root, "", JsonValueKind.Object, "an object");
            // Starts with the defaults of LevelData, so a property missing from the file keeps
            // them, for example an arena of 60 by 60.
            var level = new LevelData { fileName = fileName };
            foreach (JsonProperty p in root.EnumerateObject())
            {
                JsonElement v = p.Value;
                switch (p.Name)
                {
                    case "title":
                        level.title = r.String(v, "title");
                        break;
                    case "arena":
                        level.arenaSize = r.Size(v, "arena", 10, MaxArena);
                        break;
                    case "borderWalls":
                        level.borderWalls = r.Bool(v, "borderWalls");
                        break;
                    case "obstacles":
                        // Array supplies f, the path of the single element, such as
                        // "obstacles[0]"; the lambda passes it on so that errors name that
                        // element.
                        level.obstacles = r.Array(v, "obstacles", (e, f) => r.Obstacle(e, f));
                        break;
                    case "loners":
                        level.loners = r.Array(v, "loners", (e, f) => r.Point(e, f));
                        break;
                    case "scatter":
                        level.scatter = r.Scatter(v, "scatter");
                        break;
                    case "itemSpawnPoints":
                        level.itemSpawnPoints = r.Array(v, "itemSpawnPoints", (e, f) => r.Point(e, f));
                        break;
                    case "isCustomCountBots":
                        level.isCustomCountBots = r.Bool(v, "isCustomCountBots");
                        break;
                    case "customCountBots":
                        level.customCountBots = r.Int(v, "customCountBots", 0, 64);
                        break;
                    case "matchSeconds":
                        level.matchSeconds = r.Number(v, "matchSeconds", 1, 3600);
                        break;
                    case "isTutorial":
                        level.isTutorial = r.Bool(v, "isTutorial");
                        break;
                    case "botPersons":
                        level.botPersons = r.Array(v, "botPersons", (e, f) => r.Point(e, f));
                        break;
                    case "tutorialTexts":
                        level.tutorialTexts = r.Array(v, "tutorialTexts", (e, f) => r.String(e, f));
                        break;
                    default:
                        // Unknown names are errors, so a misspelt field is reported instead of
                        // quietly leaving its default in place. A new level field needs a case
                        // here or in ReadCampaignField.
                        if (!ReadCampaignField(r, level, p))
                        {
                            throw new LevelFileException(fileName, p.Name, "is not a level field");
                        }

                        break;
                }
            }

            // The arena is centred on the origin, so half its size limits the absolute value of
            // each coordinate: 60 by 40 allows x from -30 to 30 and z from -20 to 20.
            Vec2 half = level.arenaSize / 2;
            r.Inside(level.loners, "loners", half);
            r.Inside(level.itemSpawnPoints, "itemSpawnPoints", half);
            r.Inside(level.botPersons, "botPersons", half);
            // These rules look at the explicit lists only. Scattered persons do not count as the
            // loner that starts the player's crowd.
            if (level.isTutorial)
            {
                if (level.loners.Count == 0)
                {
                    throw new LevelFileException(fileName, "loners", "a tutorial needs an explicit loner to start the player's crowd");
                }

                if (level.botPersons.Count == 0)
                {
                    throw new LevelFileException(fileName, "botPersons", "a tutorial needs the persons of its bot crowd");
                }

                // LevelData already holds four texts, so leaving the field out passes; a list in
                // the file replaces all of them and must have four.
                if (level.tutorialTexts.Count != 4)
                {
                    throw new LevelFileException(fileName, "tutorialTexts", "expected four texts, one per step");
                }

                if (level.itemSpawnPoints.Count == 0)
                {
                    throw new LevelFileException(fileName, "itemSpawnPoints", "a tutorial needs an item to pick up and toss");
                }
            }

            for (int i = 0; i < level.obstacles.Count; i++)
            {
                // The extent includes the rotation. A box of 10 by 2 turned by 90 degrees has the
                // half extent (1, 5), so at x = 29 it just reaches the border of a 60 wide arena
                // and passes; the tolerance absorbs the rounding of the sine and cosine.
                Vec2 extent = level.obstacles[i].HalfExtent();
                Vec2 p = level.obstacles[i].position;
                if (MathF.Abs(p.X) + extent.X > half.X + EdgeTolerance || MathF.Abs(p.Y) + extent.Y > half.Y + EdgeTolerance)
                {
                    throw new LevelFileException(fileName, $"obstacles[{i}]", "reaches outside the arena");
                }
            }

            // The margin counts on both sides, hence the doubling. On a 60 by 60 arena a margin of
            // 29 leaves a strip 2 wide, while 30 leaves nothing and is refused.
            if (level.scatter is { } scatter && (2 * scatter.margin >= level.arenaSize.X || 2 * scatter.margin >= level.arenaSize.Y))
            {
                throw new LevelFileException(fileName, "scatter.margin", string.Create(CultureInfo.InvariantCulture,
                    $"leaves no room to scatter on an arena of {level.arenaSize.X} x {level.arenaSize.Y}"));
            }

            // The count includes scattered persons and the bot crowd, so a level without explicit
            // loners passes if its scatter count is above zero.
            if (level.LonerCount == 0)
            {
                throw new LevelFileException(fileName, "loners", "a level needs lone persons for the crowds to start from");
            }

            // Limits the sum, which the check on scatter.count alone cannot do: 5000 scattered
            // persons plus one loner make 5001 and are refused.
            if (level.LonerCount > MaxPersons)
            {
                throw new LevelFileException(fileName, "loners", string.Create(CultureInfo.InvariantCulture,
                    $"{level.LonerCount} persons in all (loners, scatter.count and botPersons); at most {MaxPersons}"));
            }

            return level;
        }
    }

    private sealed partial class Reader
    {
        private readonly string file;

        public Reader(string file) => this.file = file;

        /// <summary>
        /// Returns the exception instead of throwing it. Callers write "throw Fail(...)", which
        /// ends the path for the compiler and also works inside a switch expression.
        /// </summary>
        private LevelFileException Fail(string field, string reason) => new(file, field, reason);

        public void ExpectKind(JsonElement e, string field, JsonValueKind kind, string what)
        {
            if (e.ValueKind != kind)
            {
                throw Fail(field, $"expected {what}, got {Describe(e)}");
            }
        }

        /// <summary>
        /// Numbers appear as spelt in the file. Arrays and objects are only named, which keeps
        /// their contents out of the message.
        /// </summary>
        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => "the text \"" + e.GetString() + "\"",
            JsonValueKind.Number => "the number " + e.GetRawText(),
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => e.ValueKind.ToString(),
        };

        public string String(JsonElement e, string field)
        {
            // GetString throws its own exception on a number or an object, so the kind is checked
            // first. A JSON null is refused here as well.
            ExpectKind(e, field, JsonValueKind.String, "text");
            return e.GetString() ?? "";
        }

        public bool Bool(JsonElement e, string field)
        {
            // JSON true and false are two separate kinds, so ExpectKind, which compares with one,
            // does not fit.
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw Fail(field, "expected true or false, got " + Describe(e));
            }

            return e.GetBoolean();
        }

        public float Number(JsonElement e, string field, float min, float max)
        {
            ExpectKind(e, field, JsonValueKind.Number, "a number");
            // Compared as floats: the double nearest 0.1 is below 0.1f, which would refuse a bound written in the file.
            float d = (float)e.GetDouble();
            // Both bounds are inclusive. A value too large for a float, such as 1e39, becomes
            // infinity in the cast and is refused here.
            if (!float.IsFinite(d) || d < min || d > max)
            {
                throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"expected a number from {min} to {max}, got {e.GetRawText()}"));
            }

            return d;
        }

        public int Int(JsonElement e, string field, int min, int max)
        {
            // The kind test comes first because TryGetInt32 throws on anything but a number. It
            // returns false for 2.5 and for 3000000000, which does not fit an int.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
            {
                throw Fail(field, "expected a whole number, got " + Describe(e));
            }

            if (v < min || v > max)
            {
                throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"expected a whole number from {min} to {max}, got {v}"));
            }

            return v;
        }

        public Vec2 Pair(JsonElement e, string field, float min, float max)
        {
            // The order matters: GetArrayLength throws when the element is not an array. The same
            // bounds then apply to both numbers.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            {
                throw Fail(field, "expected an array of two numbers, got " + Describe(e));
            }

            return new Vec2(Number(e[0], field + "[0]", min, max), Number(e[1], field + "[1]", min, max));
        }

        /// <summary>
        /// The second number is the floor's Z, held in Vec2.Y. Only the widest possible range is
        /// checked, as the level's arena may not have been read yet.
        /// </summary>
        public Vec2 Point(JsonElement e, string field) => Pair(e, field, -MaxArena, MaxArena);

        public Vec2 Size(JsonElement e, string field, float min, float max) => Pair(e, field, min, max);

        public List<T> Array<T>(JsonElement e, string field, Func<JsonElement, string, T> item)
        {
            ExpectKind(e, field, JsonValueKind.Array, "an array");
            // Order is kept, so an index in a later error, such as "loners[3]" from Inside,
            // matches the place in the file. An empty array gives an empty list.
            var list = new List<T>(e.GetArrayLength());
            int i = 0;
            foreach (JsonElement x in e.EnumerateArray())
            {
                list.Add(item(x, $"{field}[{i}]"));
                i++;
            }

            return list;
        }

        public ObstacleData Obstacle(JsonElement e, string field)
        {
            ExpectKind(e, field, JsonValueKind.Object, "an object");
            ObstacleShape shape = ObstacleShape.Box;
            // Position is the one required field. Null tells a missing position from an explicit
            // (0, 0); the others fall back to the values below.
            Vec2? position = null;
            Vec2 size = new(2, 2);
            float radius = 1;
            float height = 2;
            float rotation = 0;
            foreach (JsonProperty p in e.EnumerateObject())
            {
                string f = field + "." + p.Name;
                // Size and radius are both accepted whatever the shape, since "shape" may come
                // after them. HalfExtent later uses the one that belongs to the shape.
                switch (p.Name)
                {
                    case "shape":
                        string s = String(p.Value, f);
                        shape = s switch
                        {
                            "box" => ObstacleShape.Box,
                            "cylinder" => ObstacleShape.Cylinder,
                            _ => throw Fail(f, "expected \"box\" or \"cylinder\", got \"" + s + "\""),
                        };
                        break;
                    case "position":
                        position = Point(p.Value, f);
                        break;
                    case "size":
                        size = Size(p.Value, f, 0.1f, MaxArena);
                        break;
                    case "radius":
                        radius = Number(p.Value, f, 0.1f, MaxArena);
                        break;
                    case "height":
                        height = Number(p.Value, f, 0.1f, 50);
                        break;
                    case "rotation":
                        rotation = Number(p.Value, f, -360, 360);
                        break;
                    default:
                        throw Fail(f, "is not an obstacle field");
                }
            }

            if (position is null)
            {
                throw Fail(field + ".position", "is missing");
            }

            return new ObstacleData(shape, position.Value, size, radius, height, rotation);
        }

        public ScatterData Scatter(JsonElement e, string field)
        {
            ExpectKind(e, field, JsonValueKind.Object, "an object");
            // Without a count the scatter adds nobody, though its margin is still checked against
            // the arena.
            int count = 0;
            int seed = 1;
            float margin = 2;
            foreach (JsonProperty p in e.EnumerateObject())
            {
                string f = field + "." + p.Name;
                switch (p.Name)
                {
                    case "count":
                        count = Int(p.Value, f, 0, MaxPersons);
                        break;
                    case "seed":
                        // The full range of int is allowed, negative seeds included, so only
                        // fractions and values beyond an int are refused.
                        seed = Int(p.Value, f, int.MinValue, int.MaxValue);
                        break;
                    case "margin":
                        margin = Number(p.Value, f, 0, 50);
                        break;
                    default:
                        throw Fail(f, "is not a scatter field");
                }
            }

            return new ScatterData(count, seed, margin);
        }

        public void Inside(List<Vec2> points, string field, Vec2 half)
        {
            for (int i = 0; i < points.Count; i++)
            {
                // A point exactly on the border passes. No tolerance is needed, as the coordinates
                // come straight from the file without any trigonometry.
                if (MathF.Abs(points[i].X) > half.X || MathF.Abs(points[i].Y) > half.Y)
                {
                    throw Fail($"{field}[{i}]", "lies outside the arena");
                }
            }
        }
    }
}
