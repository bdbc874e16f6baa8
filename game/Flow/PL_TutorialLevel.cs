using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>
/// The tutorial level: grow the crowd to five, pick up the one item shown, toss it at the bot crowd
/// shown next. Its steps are told by a 3D label in the level.
/// </summary>
public class PL_TutorialLevel : PL_Level
{
    /// <summary>The person that starts the player's crowd.</summary>
    public PL_Person playerFirstPerson = null!;

    /// <summary>The persons that start the bot crowd.</summary>
    public List<PL_Person?> botFirstPersons = new();

    /// <summary>The parent of the bot crowd's persons.</summary>
    public GameObject botGroupFolder = null!;

    /// <summary>One text per step, 0 to 3.</summary>
    public string[] tutorialTexts = [];

    /// <summary>Where the current text is shown.</summary>
    public TextMesh3D text = null!;

    private PL_Group playerGroup = null!;
    private PL_TossedItem? lastSpawnedItem;

    /// <summary>The instruction of the current step, shown by the screen's banner.</summary>
    public string currentText { get; private set; } = "";

    /// <summary>The current step, 0 to 3.</summary>
    public int tutorialState { get; private set; }

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        SetTutorialState(0);
        botGroupFolder.SetActive(false);
        playerGroup = mc.groupsController.playerGroup;
        playerGroup.OnPersonsCountChanged.Subscribe(() =>
        {
            if (tutorialState == 0 && playerGroup.persons.Count == 5)
            {
                SetTutorialState(1);
            }
        });
        playerGroup.OnTakeSomeItem.Subscribe(() =>
        {
            if (tutorialState == 1)
            {
                SetTutorialState(2);
            }
        });
        playerGroup.OnTossSomeItem.Subscribe(() =>
        {
            if (tutorialState == 2)
            {
                SetTutorialState(3);
            }
        });
        mc.tossedItemsController.spawner.OnSpawnThisItem.Subscribe(item =>
        {
            lastSpawnedItem = item;
            item.gameObject.SetActive(false);
        });
    }

    /// <inheritdoc />
    public override PL_Person? GetPlayerFirstPerson() => playerFirstPerson;

    /// <inheritdoc />
    public override List<PL_Person?> GetBotFirstPersons(int botIndex) => botFirstPersons;

    private void SetTutorialState(int newState)
    {
        tutorialState = newState;
        if (tutorialTexts.Length > 0)
        {
            currentText = tutorialTexts[Math.Clamp(newState, 0, tutorialTexts.Length - 1)];
            text.text = currentText;
        }

        if (newState == 2)
        {
            botGroupFolder.SetActive(true);
        }
        else if (newState == 1 && lastSpawnedItem.Exists())
        {
            lastSpawnedItem.gameObject.SetActive(true);
        }
    }
}
