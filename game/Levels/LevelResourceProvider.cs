using Korvel.Pelmora.Groups;
using System.Globalization;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.Engine.Resources;
using Korvel.Pelmora.Content;

namespace Korvel.Pelmora.Levels;

/// <summary>
/// Serves "Levels/Level{n}" from the level files of a folder. A missing or broken file is reported
/// (file, field, reason), kept in <see cref="Fault"/> for the program to show, and answered with nothing,
/// so the loading stops where the levels controller says it does.
/// </summary>
public sealed class LevelResourceProvider : IResourceProvider
{
    /// <summary>The resource path of the levels, without the number.</summary>
    public const string LevelsPath = "Levels/Level";

    private readonly string folder;
    private readonly Func<PelmoraContent> content;
    private readonly Dictionary<int, GameObject> templates = new();
    private readonly Dictionary<int, int> standIns = new();

    /// <summary>Serves the level files of a folder, building levels with the game's templates.</summary>
    public LevelResourceProvider(string folder, Func<PelmoraContent> content)
    {
        this.folder = folder;
        this.content = content;
    }

    /// <summary>The folder beside the game's assembly that holds the shipped level files.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");

    /// <summary>The last level that failed to load, or null since the last level that loaded.</summary>
    public LevelFault? Fault { get; private set; }

    /// <summary>
    /// The highest level number present as LevelN.json. A number missing below it is not skipped: it is
    /// reported when its turn comes, rather than quietly replaced by another level.
    /// </summary>
    public int CountLevels()
    {
        int highest = Highest(out int contiguous);
        if (highest > contiguous)
        {
            Log.Error("Level file '" + FileOf(contiguous + 1) + "' not found, though levels up to " + highest.ToString(CultureInfo.InvariantCulture) + " exist.");
        }

        return highest;
    }

    private int Highest(out int contiguous)
    {
        List<int> present = Present();
        contiguous = 0;
        while (contiguous < present.Count && present[contiguous] == contiguous + 1)
        {
            contiguous++;
        }

        return present.Count == 0 ? 0 : present[^1];
    }

    // The numbers of the LevelN.json files in the folder (N written without leading zeros), ascending.
    private List<int> Present()
    {
        var numbers = new List<int>();
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, "Level*.json"))
            {
                string digits = Path.GetFileNameWithoutExtension(file)["Level".Length..];
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number > 0
                    && number.ToString(CultureInfo.InvariantCulture) == digits)
                {
                    numbers.Add(number);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unlistable folder serves nothing; the first load says so.
        }

        numbers.Sort();
        return numbers;
    }

    /// <summary>The highest level below <paramref name="number"/> whose file reads and checks, or 0 when none does.</summary>
    public int PreviousPlayable(int number)
    {
        List<int> present = Present();
        for (int i = present.Count - 1; i >= 0; i--)
        {
            if (present[i] >= number)
            {
                continue;
            }

            try
            {
                _ = ReadLevel(present[i]);
                return present[i];
            }
            catch (LevelFileException)
            {
            }
        }

        return 0;
    }

    /// <summary>From now on serve level <paramref name="standIn"/> when level <paramref name="number"/> is asked for.</summary>
    public void PlayInstead(int number, int standIn)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(standIn, 1);
        standIns[number] = standIn;
        Fault = null;
    }

    /// <summary>The most persons any readable level of the folder, or a generated one, holds (broken files are skipped here and reported when loaded).</summary>
    public int MaxPersons()
    {
        int max = LevelGenerator.MaxPersons;
        foreach (int n in Present())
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
        if (!File.Exists(file) && IsGenerated(number, out int designed))
        {
            return LevelGenerator.Generate(number, designed, LastDesignedTuning(designed));
        }

        return LevelFileReader.ReadFile(file);
    }

    /// <summary>True for a number past the last level file (there is at least one): such a level is generated.</summary>
    private bool IsGenerated(int number, out int designed)
    {
        designed = Highest(out _);
        return designed > 0 && number > designed;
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

        int asked = number;
        if (standIns.TryGetValue(number, out int standIn))
        {
            number = standIn;
        }

        if (templates.TryGetValue(number, out GameObject? cached) && cached.Exists())
        {
            Fault = null;
            return cached;
        }

        string file = FileOf(number);
        if (!File.Exists(file) && !IsGenerated(number, out _))
        {
            string name = Path.GetFileName(file);
            Log.Error("Level file '" + file + "' not found.");
            Fault = number < 1
                ? new LevelFault(asked, name, "no level files (Level1.json, Level2.json, ...) in '" + folder + "'")
                : new LevelFault(asked, name, name + ": not found in '" + folder + "'");
            return null;
        }

        try
        {
            LevelData data = ReadLevel(number);
            GameObject template = LevelTemplateBuilder.Build(data, "Level" + number.ToString(CultureInfo.InvariantCulture), content());
            templates[number] = template;
            Fault = null;
            return template;
        }
        catch (LevelFileException e)
        {
            Log.Error("Level file '" + file + "' is broken: " + e.Message);
            Fault = new LevelFault(asked, e.File, e.Message);
            return null;
        }
    }

    private string FileOf(int number) => Path.Combine(folder, "Level" + number.ToString(CultureInfo.InvariantCulture) + ".json");
}

/// <summary>A level that could not be loaded: its number, its file's name and the whole message.</summary>
public sealed record LevelFault(int Number, string File, string Message);
