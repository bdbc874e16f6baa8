using Korvel.Engine.Diagnostics;
using Korvel.Engine.Events;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>Owns the crowds of the match: builds them at level start, relays their size changes and decides wins and losses by elimination.</summary>
public class PL_GroupsController : Behaviour, IController
{
    private PL_MainController mc = null!;

    /// <summary>The player's crowd.</summary>
    public PL_Group playerGroup = null!;

    /// <summary>The crowds that play: the player's first, then the playing bots; dead ones stay.</summary>
    [NotCopied]
    public List<PL_Group> groups = new();

    /// <summary>The bot crowds; cut to the playing ones at level start.</summary>
    public List<PL_Group> botGroups = new();

    /// <summary>Raised whenever a playing crowd's size changes.</summary>
    public readonly Event OnAnyGroupPersonsCountChanged = new();

    private Action? relay;

    // The search's lambdas, made with the controller: a lambda is made at its first call, which for a
    // bot's first aim at another crowd falls in the match.
    private readonly Func<PL_Group, PL_Group?, bool> isOtherWithPersons = static (g, e) => g != e && g.isHavePersons;
    private readonly Func<PL_Group, Vec3> leaderPosition = static g => g.firstPersonPosition;

    /// <inheritdoc />
    public void Init(MainController mainController)
    {
        mc = (PL_MainController)mainController;
        OnAnyGroupPersonsCountChanged.Subscribe(CheckGameOver);
    }

    /// <inheritdoc />
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        if (state != GameStateEnum.LevelInitialized)
        {
            return;
        }

        PL_Level level = mc.levelsController.level
            ?? throw new InvalidOperationException("The loaded level is not a match level.");
        if (level.isCustomCountBots)
        {
            int count = Math.Clamp(level.customCountBots, 0, botGroups.Count);
            botGroups = botGroups.GetRange(0, count);
        }

        groups = new List<PL_Group> { playerGroup };
        groups.AddRange(botGroups);
        // Any crowd may grow to every person of the level (the persons controller, before this one, has found them).
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].Init(mc);
            groups[i].Reserve(mc.personsController.persons.Count);
        }

        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].gameObject.SetActive(true);
        }

        relay ??= OnAnyGroupPersonsCountChanged.Raise;
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].OnPersonsCountChanged.Subscribe(relay);
        }

        PL_Person first = level.GetPlayerFirstPerson()
            ?? throw new InvalidOperationException("The level has no lone person left for the player's crowd.");
        playerGroup.AddPerson(first);
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i] == playerGroup)
            {
                continue;
            }

            List<PL_Person?> firsts = level.GetBotFirstPersons(-1);
            if (firsts.Count == 0 || firsts.Contains(null))
            {
                // Too few loners for every crowd: this crowd sits the match out, as if wiped out.
                Log.Warning("The level has no lone person left for the crowd '" + groups[i].gameObject.GetPath() + "'; it does not play.");
                groups[i].gameObject.SetActive(false);
                continue;
            }

            groups[i].AddPersons(firsts!);
        }
    }

    private void CheckGameOver()
    {
        if (!mc.gameState.isGame)
        {
            return;
        }

        bool anyBot = false;
        for (int i = 0; i < botGroups.Count; i++)
        {
            if (botGroups[i].isHavePersons)
            {
                anyBot = true;
                break;
            }
        }

        if (playerGroup.isHavePersons && !anyBot)
        {
            mc.gameOver.GameOver(GameOverType.Win, 2f);
        }

        if (!playerGroup.isHavePersons)
        {
            mc.gameOver.GameOver(GameOverType.Lose, 2f);
        }
    }

    /// <summary>The names of the playing crowds before <paramref name="group"/> in <see cref="groups"/>: a new name must differ from these.</summary>
    public List<string> TakenNames(PL_Group group)
    {
        var taken = new List<string>();
        for (int i = 0; i < groups.Count && groups[i] != group; i++)
        {
            taken.Add(groups[i].groupName);
        }

        return taken;
    }

    /// <summary>The crowd with persons, other than <paramref name="except"/>, whose leader is nearest to a point.</summary>
    public PL_Group? GetNearestGroup(Vec3 pos, PL_Group? except) => Nearest.Find(groups, pos, except, isOtherWithPersons, leaderPosition);
}
