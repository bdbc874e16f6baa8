using Korvel.Engine;
using Korvel.Engine.Input;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// The shop of looks, opened from the start window's SHOP button: a card per look, the player's coins and
/// crystals, and BACK (or Escape) to the start window. It closes the joystick window while open, so keys
/// and drags do not start the match behind it.
/// </summary>
public class PL_UIWindow_Shop : PL_UIWindow
{
    /// <summary>The looks on sale and the worn ones.</summary>
    public PL_Looks looks = null!;

    /// <summary>The cards, one per look, in shop order.</summary>
    public List<PL_UI_ShopCard> cards = new();

    /// <summary>The start window's SHOP button.</summary>
    public UIButton openButton = null!;

    /// <summary>BACK to the start window.</summary>
    public UIButton backButton = null!;

    /// <summary>The coins shown, counting smoothly.</summary>
    public VariableUI_SmoothInt_Label moneyDisplay = null!;

    /// <summary>The crystals shown, counting smoothly.</summary>
    public VariableUI_SmoothInt_Label crystalsDisplay = null!;

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].Bind();
        }

        moneyDisplay.SetVariable(mc.currencies.money);
        crystalsDisplay.SetVariable(mc.currencies.crystals);
        openButton.onClick.Subscribe(OpenShop);
        backButton.onClick.Subscribe(Back);
    }

    /// <inheritdoc />
    public override void Open()
    {
        base.Open();
        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].Refresh();
        }
    }

    /// <summary>Opens the shop over the arena, in place of the start and joystick windows; only before the match.</summary>
    public void OpenShop()
    {
        if (mc.gameState.state == GameStateEnum.Start)
        {
            mc.uiController.OpenWindow<PL_UIWindow_Shop>(true);
        }
    }

    /// <summary>Escape leaves the shop, as BACK does.</summary>
    protected override void Update()
    {
        if (isOpened && Runtime.Current is { } runtime && runtime.Input.GetKeyDown(Key.Escape))
        {
            Back();
        }
    }

    /// <summary>Back to the start window, with the joystick.</summary>
    public void Back()
    {
        mc.uiController.OpenWindow<PL_UIWindow_Start>(true);
        mc.uiController.OpenWindow<PL_UIWindow_Joystick>(false);
    }
}
