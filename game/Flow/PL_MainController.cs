using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>The game's main controller: the hub through which every controller reaches its neighbours.</summary>
public class PL_MainController : MainController
{
    /// <summary>The levels controller.</summary>
    public PL_LevelsController levelsController = null!;

    /// <summary>The parent of spawned items.</summary>
    public Transform spawnFolder = null!;

    /// <summary>The source of the bot crowds' names.</summary>
    public RandomNickNamesSO randomNickNamesSO = null!;

    /// <inheritdoc />
    protected override void StartFunc()
    {
        base.StartFunc();
        Init();
        levelsController.ReloadLevelWithGameStates(false);
    }
}
