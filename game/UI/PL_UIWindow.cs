using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>The common base of the game's windows.</summary>
public class PL_UIWindow : UIWindow
{
    /// <summary>The main controller, set by Init.</summary>
    protected PL_MainController mc = null!;

    /// <summary>Stores the main controller (null when it is not the game's).</summary>
    public virtual void Init(MainController mainController) => mc = (mainController as PL_MainController)!;
}
