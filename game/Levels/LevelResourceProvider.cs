using System.Globalization;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.Engine.Resources;
using Korvel.Pelmora.Content;

namespace Korvel.Pelmora.Levels;

/// <summary>
/// Serves "Levels/Level{n}" from the level files of a folder. A missing or broken file is reported
/// (file, field, reason) and answered with nothing, so the loading stops where the levels controller
/// says it does.
/// </summary>
public sealed class LevelResourceProvider : IResourceProvider
{
    /// <summary>The resource path of the levels, without the number.</summary>
    public const string LevelsPath = "Levels/Level";

    private readonly string folder;
    private readonly Func<PelmoraContent> content;
    private readonly Dictionary<int, GameObject> templates = new();

    /// <summary>Serves the level files of a folder, building levels with the game's templates.</summary>
    public LevelResourceProvider(string folder, Func<PelmoraContent> content)
    {
        this.folder = folder;
        this.content = content;
    }

    /// <summary>The folder beside the game's assembly that holds the shipped level files.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");

    /// <summary>The number of levels present as Level1.json, Level2.json, ... without a gap.</summary>
    public int CountLevels()
    {
        int n = 0;
        while (File.Exists(FileOf(n + 1)))
        {
            n++;
        }

        return n;
    }

    /// <summary>The most persons any readable level of the folder, or a generated one, holds (broken files are skipped here and reported when loaded).</summary>
    public int MaxPersons()
    {
        int max = LevelGenerator.MaxPersons;
        for (int n = 1; n <= CountLevels(); n++)
        {
            try
            {
                max = Math.Max(max, ReadLevel(n).LonerCount);
            }
            catch (LevelFileException)
            {
            }
        }

        return max;
    }

    /// <summary>
    /// The level data of a number: its file, or past the last file a generated level; throws
    /// <see cref="LevelFileException"/> when the file is unusable.
    /// </summary>
    public LevelData ReadLevel(int number)
    {
        string file = FileOf(number);
        if (!File.Exists(file) && number > 1 && CountLevels() is int designed and > 0 && number > designed)
        {
            return LevelGenerator.Generate(number, designed, LastDesignedTuning(designed));
        }

        return LevelFileReader.ReadFile(file);
    }

    private BotTuning? LastDesignedTuning(int designed)
    {
        try
        {
            return LevelFileReader.ReadFile(FileOf(designed)).botTuning;
        }
        catch (LevelFileException)
        {
            return null;
        }
    }

    /// <inheritdoc />
    public object? Load(string path, Type type)
    {
        if (!path.StartsWith(LevelsPath, StringComparison.Ordinal)
            || !int.TryParse(path.AsSpan(LevelsPath.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            || !type.IsAssignableFrom(typeof(GameObject)))
        {
            return null;
        }

        if (templates.TryGetValue(number, out GameObject? cached) && cached.Exists())
        {
            return cached;
        }

        string file = FileOf(number);
        int designed = CountLevels();
        if (!File.Exists(file) && (designed == 0 || number <= designed))
        {
            Log.Error("Level file '" + file + "' not found.");
            return null;
        }

        try
        {
            LevelData data = ReadLevel(number);
            GameObject template = LevelTemplateBuilder.Build(data, "Level" + number.ToString(CultureInfo.InvariantCulture), content());
            templates[number] = template;
            return template;
        }
        catch (LevelFileException e)
        {
            Log.Error("Level file '" + file + "' is broken: " + e.Message);
            return null;
        }
    }

    private string FileOf(int number) => Path.Combine(folder, "Level" + number.ToString(CultureInfo.InvariantCulture) + ".json");
}
