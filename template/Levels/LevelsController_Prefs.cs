using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;

namespace Korvel.GameTemplate;

/// <summary>
/// The level progress in the preference store, under the keys of <see cref="settings"/>. Every read
/// and write goes straight to the store; nothing is cached.
/// </summary>
public class LevelsController_Prefs : Behaviour
{
    /// <summary>The key names; their construction values unless configured.</summary>
    public LC_PP_Settings settings = new();

    /// <summary>The level to play next; 1 when absent.</summary>
    public virtual int currentLevel
    {
        get => Prefs.GetInt(settings.pp_prefix_gameName + settings.pp_currentLevel, 1);
        set => Prefs.SetInt(settings.pp_prefix_gameName + settings.pp_currentLevel, value);
    }

    /// <summary>The number of the level last loaded from the resources, -1 for a level found in the scene; 0 when absent.</summary>
    public virtual int loadedLevel
    {
        get => Prefs.GetInt(settings.pp_prefix_gameName + settings.pp_loadedLevel, 0);
        set => Prefs.SetInt(settings.pp_prefix_gameName + settings.pp_loadedLevel, value);
    }

    /// <summary>The highest level passed; 0 when absent. A write stores only a value greater than the stored one.</summary>
    public virtual int lastPassedLevel
    {
        get => Prefs.GetInt(settings.pp_prefix_gameName + settings.pp_lastPassedLevel, 0);
        set
        {
            if (value > lastPassedLevel)
            {
                Prefs.SetInt(settings.pp_prefix_gameName + settings.pp_lastPassedLevel, value);
            }
        }
    }
}
