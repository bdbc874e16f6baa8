using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>Knows every person of the level, recruits loners into the crowds that reach them, and holds the persons' effect pools.</summary>
public class PL_PersonsController : Behaviour, IController
{
    private PL_MainController mc = null!;

    /// <summary>Every person of the level, living or dead, in scene order.</summary>
    [NotCopied]
    public List<PL_Person> persons = new();

    /// <summary>Effects played when a person joins a crowd.</summary>
    public ParticlesPool particlesPool_AddInGroup = null!;

    /// <summary>Effects played when a person dies.</summary>
    public ParticlesPool particlesPool_Death = null!;

    private const int SkeletonsPerPersons = 8;

    // The search's lambdas, made with the controller: a lambda is made at its first call, which may fall in the match.
    private readonly Func<PL_Person, int, bool> isLoner = static (p, _) => IsLoner(p);
    private readonly Func<PL_Person, Vec3> personPosition = static p => p.transform.position;

    /// <summary>The skeletons the dead borrow.</summary>
    public PL_RagdollPool ragdollPool = null!;

    /// <inheritdoc />
    public void Init(MainController mainController) => mc = (PL_MainController)mainController;

    /// <inheritdoc />
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        if (state != GameStateEnum.LevelInitialized)
        {
            return;
        }

        persons = FindObjectsOfType<PL_Person>(includeInactive: true);
        for (int i = 0; i < persons.Count; i++)
        {
            persons[i].Init(mc);
        }

        // About one person in eight lies dead at the worst moment of a crowded match.
        ragdollPool.Reserve(persons.Count / SkeletonsPerPersons);

        // The text of every crowd size there can be, so the crowd badges allocate nothing in the match.
        CountTexts.Reserve(persons.Count);
    }

    /// <inheritdoc />
    protected override void Update() => CheckDistances();

    private void CheckDistances()
    {
        if (mc is null || !mc.gameState.isGame)
        {
            return;
        }

        List<PL_Group> groups = mc.groupsController.groups;
        for (int p = 0; p < persons.Count; p++)
        {
            PL_Person person = persons[p];
            if (!person.isAlive || person.isHaveGroup)
            {
                continue;
            }

            Vec3 position = person.transform.position;
            for (int g = 0; g < groups.Count; g++)
            {
                PL_Group group = groups[g];
                if (!group.isHavePersons)
                {
                    continue;
                }

                if (Vec3.Distance(position, group.visualCenter) < group.visualRadius + 0.3f)
                {
                    group.AddPerson(person);
                    break;
                }
            }
        }
    }

    /// <summary>A loner picked at random, or null when none is left.</summary>
    public PL_Person? GetSinglePerson()
    {
        int count = 0;
        for (int i = 0; i < persons.Count; i++)
        {
            count += IsLoner(persons[i]) ? 1 : 0;
        }

        if (count == 0)
        {
            return null;
        }

        // The same draw as picking from a list of the loners, without building one.
        int pick = GameRandom.Range(0, count);
        for (int i = 0; i < persons.Count; i++)
        {
            if (IsLoner(persons[i]) && pick-- == 0)
            {
                return persons[i];
            }
        }

        return null;
    }

    private static bool IsLoner(PL_Person p) => p.isAlive && !p.isHaveGroup;

    /// <summary>The loner nearest to a point (the first listed on a tie), or null.</summary>
    public PL_Person? GetNearestSinglePerson(Vec3 pos) => Nearest.Find(persons, pos, 0, isLoner, personPosition);
}
