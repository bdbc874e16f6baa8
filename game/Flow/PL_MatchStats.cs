using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>What the player did in a match, shown by the game-over window: play time, recruits, knockouts, largest crowd.</summary>
public class PL_MatchStats : Behaviour, IController
{
    private PL_MainController mc = null!;
    private int lastCount;

    /// <summary>Seconds of play on the game clock, from Game to GameOver.</summary>
    public float seconds;

    /// <summary>Loners who joined the player's crowd during the match.</summary>
    public int recruited;

    /// <summary>Persons of other crowds knocked out by items the player tossed.</summary>
    public int knockedOut;

    /// <summary>The player's crowd at its largest.</summary>
    public int largestCrowd;

    /// <inheritdoc />
    public void Init(MainController mainController) => mc = (PL_MainController)mainController;

    /// <inheritdoc />
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        if (state != GameStateEnum.Game)
        {
            return;
        }

        PL_Group player = mc.groupsController.playerGroup;
        seconds = 0f;
        recruited = 0;
        knockedOut = 0;
        lastCount = player.persons.Count;
        largestCrowd = lastCount;
        player.OnPersonsCountChanged.Subscribe(PlayerCountChanged);
    }

    private void PlayerCountChanged()
    {
        if (mc.gameState.state != GameStateEnum.Game)
        {
            return;
        }

        int count = mc.groupsController.playerGroup.persons.Count;
        if (count > lastCount)
        {
            recruited += count - lastCount;
        }

        lastCount = count;
        largestCrowd = Math.Max(largestCrowd, count);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (mc is not null && mc.gameState.state == GameStateEnum.Game)
        {
            seconds += Time.deltaTime;
        }
    }
}
