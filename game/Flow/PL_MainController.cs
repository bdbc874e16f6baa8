using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>The game's main controller: the hub through which every controller reaches its neighbours.</summary>
public class PL_MainController : MainController
{
    /// <summary>Money and crystals.</summary>
    public PL_Currencies currencies = null!;

    /// <summary>The levels controller.</summary>
    public PL_LevelsController levelsController = null!;

    /// <summary>The game-over sequence.</summary>
    public PL_GameOver gameOver = null!;

    /// <summary>The window manager.</summary>
    public PL_UIController uiController = null!;

    /// <summary>The match analytics.</summary>
    public PL_Analytics analytics = null!;

    /// <summary>The crowds of the match.</summary>
    public PL_GroupsController groupsController = null!;

    /// <summary>The persons of the level.</summary>
    public PL_PersonsController personsController = null!;

    /// <summary>The follow camera.</summary>
    public PL_Camera camera = null!;

    /// <summary>The items of the match.</summary>
    public PL_TossedItemsController tossedItemsController = null!;

    /// <summary>The parent of spawned items.</summary>
    public Transform spawnFolder = null!;

    /// <summary>The pause and its menu.</summary>
    public PL_Pause pause = null!;

    /// <summary>What the player did in the match, for the game-over window.</summary>
    public PL_MatchStats matchStats = null!;

    /// <summary>The source of the bot crowds' names.</summary>
    public RandomNickNamesSO randomNickNamesSO = null!;

    /// <inheritdoc />
    protected override void StartFunc()
    {
        base.StartFunc();
        Init();
        levelsController.ReloadLevelWithGameStates(PL_Pause.TakeStartMatchOnLoad());
    }
}
