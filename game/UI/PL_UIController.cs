using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Camera = Korvel.Engine.Rendering.Camera;

namespace Korvel.Pelmora;

/// <summary>The game's window manager: initialises the game windows and switches them on Start and Game.</summary>
public class PL_UIController : UIController
{
    private PL_MainController mc = null!;

    /// <summary>The game window (the rank board lives there).</summary>
    public PL_UIWindow_Game window_Game = null!;

    /// <summary>The joystick window.</summary>
    public PL_UIWindow_Joystick window_Joystick = null!;

    /// <summary>The camera that renders the user interface.</summary>
    public Camera camUI = null!;

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        mc = (PL_MainController)mainController;
        for (int i = 0; i < windowsList.Count; i++)
        {
            if (windowsList[i] is PL_UIWindow window && window.Exists())
            {
                window.Init(mc);
            }
        }
    }

    /// <inheritdoc />
    public override void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        switch (state)
        {
            case GameStateEnum.Start:
                OpenWindow<PL_UIWindow_Start>(true);
                OpenWindow<PL_UIWindow_Joystick>(false);
                break;
            case GameStateEnum.Game:
                CloseWindow<PL_UIWindow_Start>();
                OpenWindow<PL_UIWindow_Game>(false);
                break;
        }
    }
}
