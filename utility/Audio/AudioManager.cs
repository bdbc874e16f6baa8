using Korvel.Engine.Audio;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// Hands out one audio source per sound path: the first request instantiates the sound's object template from
/// the resources under the "AudioManagerFolder" object, later requests get the same source while it exists.
/// The cache is static and lives for the whole program; sources of unloaded scenes are replaced on request.
/// </summary>
public class AudioManager : Behaviour
{
    /// <summary>Name of the parent object of every instantiated sound.</summary>
    public const string FolderName = "AudioManagerFolder";

    private static GameObject? __folder;
    private static readonly Dictionary<string, AudioSource> dict = new(StringComparer.Ordinal);
    private static AudioSource? tempSource;
    private static GameObject? tempObj;
    private static GameObject? tempTemplate;

    private static GameObject folder
    {
        get
        {
            if (!__folder.Exists())
            {
                __folder = FindFolder() ?? new GameObject(FolderName);
            }

            return __folder;
        }
    }

    /// <summary>
    /// The source of the sound template at <paramref name="soundPath"/> (its first audio source), created on the
    /// first request; null when no template is stored there or it carries no source. The caller plays and configures it.
    /// </summary>
    public static AudioSource? GetAudioSource(string soundPath)
    {
        if (string.IsNullOrEmpty(soundPath))
        {
            return null;
        }

        if (dict.TryGetValue(soundPath, out tempSource) && tempSource.Exists() && tempSource.gameObject.Exists())
        {
            return tempSource;
        }

        tempTemplate = ResourcesLoader.LoadSceneObject(soundPath);
        if (tempTemplate is null)
        {
            return null;
        }

        tempObj = Instantiate(tempTemplate, folder.transform);
        tempSource = tempObj.GetComponent<AudioSource>();
        if (tempSource is null)
        {
            dict.Remove(soundPath);
        }
        else
        {
            dict[soundPath] = tempSource;
        }

        return tempSource;
    }

    private static GameObject? FindFolder()
    {
        List<Transform> all = FindObjectsOfType<Transform>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].gameObject.name == FolderName)
            {
                return all[i].gameObject;
            }
        }

        return null;
    }
}
