namespace Korvel.GameTemplate;

/// <summary>
/// Preference-store key names of the level progress. A key is the prefix joined directly (nothing
/// between) with one of the names.
/// </summary>
[Serializable]
public class LC_PP_Settings
{
    /// <summary>The game's prefix of every progress key.</summary>
    public string pp_prefix_gameName = "GameName!!!";

    /// <summary>Name of the current-level key.</summary>
    public string pp_currentLevel = "_LevelsController_currentLevel";

    /// <summary>Name of the loaded-level key.</summary>
    public string pp_loadedLevel = "_LevelsController_loadedLevel";

    /// <summary>Name of the last-passed-level key.</summary>
    public string pp_lastPassedLevel = "_LevelsController_lastPassedLevel";
}
