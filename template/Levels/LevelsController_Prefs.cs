using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;

namespace Korvel.GameTemplate;

/// <summary>
/// The level progress in the preference store, under the keys of <see cref="settings"/>. Every read
/// and write goes straight to the store; no value is cached.
/// </summary>
public class LevelsController_Prefs : Behaviour
{
    /// <summary>The key names; their construction values unless configured.</summary>
    public LC_PP_Settings settings = new();

    // The joined keys, rebuilt only when a part changes: the level is read every frame by the HUD.
    private readonly JoinedKey currentKey = new();
    private readonly JoinedKey loadedKey = new();
    private readonly JoinedKey passedKey = new();

    /// <summary>The level to play next; 1 when absent.</summary>
    public virtual int currentLevel
    {
        get => Prefs.GetInt(currentKey.Of(settings.pp_prefix_gameName, settings.pp_currentLevel), 1);
        set => Prefs.SetInt(currentKey.Of(settings.pp_prefix_gameName, settings.pp_currentLevel), value);
    }

    /// <summary>The number of the level last loaded from the resources, -1 for a level found in the scene; 0 when absent.</summary>
    public virtual int loadedLevel
    {
        get => Prefs.GetInt(loadedKey.Of(settings.pp_prefix_gameName, settings.pp_loadedLevel), 0);
        set => Prefs.SetInt(loadedKey.Of(settings.pp_prefix_gameName, settings.pp_loadedLevel), value);
    }

    /// <summary>The highest level passed; 0 when absent. A write stores only a value greater than the stored one.</summary>
    public virtual int lastPassedLevel
    {
        get => Prefs.GetInt(passedKey.Of(settings.pp_prefix_gameName, settings.pp_lastPassedLevel), 0);
        set
        {
            if (value > lastPassedLevel)
            {
                Prefs.SetInt(passedKey.Of(settings.pp_prefix_gameName, settings.pp_lastPassedLevel), value);
            }
        }
    }

    private sealed class JoinedKey
    {
        private string? prefix;
        private string? name;
        private string key = "";

        public string Of(string prefix, string name)
        {
            if (!ReferenceEquals(prefix, this.prefix) || !ReferenceEquals(name, this.name))
            {
                this.prefix = prefix;
                this.name = name;
                key = prefix + name;
            }

            return key;
        }
    }
}
