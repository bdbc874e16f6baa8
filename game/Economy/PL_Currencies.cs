using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>The game's money and crystals, kept in the preference store under the game's own keys; a controller of the main controller.</summary>
public class PL_Currencies : Currencies, IController
{
    /// <summary>Preference key of the money.</summary>
    public const string MoneyKey = "Pelmora_Currency_Money";

    /// <summary>Preference key of the crystals.</summary>
    public const string CrystalsKey = "Pelmora_Currency_Crystals";

    private PL_MainController mc = null!;

    /// <summary>Both currencies under the game's keys, starting at 0.</summary>
    public PL_Currencies()
        : base(new Currency(MoneyKey, 0), new Currency(CrystalsKey, 0))
    {
    }

    /// <summary>The main controller, once <see cref="Init"/> has run.</summary>
    public PL_MainController mainController => mc;

    /// <inheritdoc />
    public void Init(MainController mainController) => mc = (PL_MainController)mainController;

    /// <summary>Nothing: the currencies do not follow the game states.</summary>
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
    }
}
