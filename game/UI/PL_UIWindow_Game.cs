using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora.Settings;
using Korvel.Pelmora.UI.Layout;

namespace Korvel.Pelmora;

/// <summary>The heads-up display of the match: the toss button, the rank board and the crowd indicators.</summary>
public class PL_UIWindow_Game : PL_UIWindow
{
    [SerializeField]
    private UIButton btn_Toss = null!;

    /// <summary>The rank board.</summary>
    public PL_UI_GroupsRanks groupsRanks = null!;

    /// <summary>Parts of the display hidden in the tutorial.</summary>
    public GameObject[] disableObjectsInTutorialLevel = [];

    /// <summary>Corner elements that grow about their anchor with the UI scale.</summary>
    public GameObject[] scaledByUiScale = [];

    /// <summary>The level number, which grows too and moves down as the timer above it grows.</summary>
    public GameObject levelLabel = null!;

    private PL_UI_GroupCircle[] groupCircles = [];
    private float appliedScale = 1f;

    /// <summary>The toss button (set by the scene).</summary>
    public UIButton tossButton
    {
        get => btn_Toss;
        set => btn_Toss = value;
    }

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        btn_Toss.onClick.Subscribe(BtnToss);
    }

    /// <inheritdoc />
    public override void Open()
    {
        base.Open();
        groupCircles = GetComponentsInChildren<PL_UI_GroupCircle>(false).ToArray();
        List<PL_Group> bots = mc.groupsController.botGroups;
        for (int i = 0; i < groupCircles.Length; i++)
        {
            groupCircles[i].Init(mc, i < bots.Count ? bots[i] : null);
        }

        groupsRanks.Init(mc);
        if (mc.levelsController.isTutorialLevel)
        {
            for (int i = 0; i < disableObjectsInTutorialLevel.Length; i++)
            {
                disableObjectsInTutorialLevel[i].SetActive(false);
            }
        }
    }

    /// <summary>Tosses the player's item along its aim.</summary>
    public void BtnToss()
    {
        PL_Group group = mc.groupsController.playerGroup;
        group.TryTossItem(group.aim.GetAimDirection());
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float scale = GameSettings.Current.uiScale;
        if (scale != appliedScale)
        {
            appliedScale = scale;
            for (int i = 0; i < scaledByUiScale.Length; i++)
            {
                scaledByUiScale[i].transform.localScale = new Vec3(scale, scale, 1f);
            }

            if (levelLabel.Exists())
            {
                // Placed at its unscaled size: the object's own scale grows it about its anchor.
                (InterfaceLayout.MatchLevel(scale) with { Size = InterfaceLayout.MatchLevel().Size }).Apply(levelLabel);
                levelLabel.transform.localScale = new Vec3(scale, scale, 1f);
            }
        }

        if (mc is not null && mc.gameState.state == GameStateEnum.Game)
        {
            btn_Toss.interactable = mc.groupsController.playerGroup.isHaveTossedItem;
        }
    }
}
