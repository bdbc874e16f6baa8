using System.Globalization;

namespace Korvel.Utility;

/// <summary>The display of a currency lock: the price as text, and a tap pays and unlocks when the currency suffices.</summary>
public class LockedItem_UI_ByCurrency : LockedItemUI
{
    private Liso_ByCurrency? liso;

    /// <summary>The price as plain decimal digits, for the scene's display.</summary>
    public string priceLabelValue = "";

    /// <summary>Keeps a currency lock and shows its price; any other lock hides (or destroys) the display.</summary>
    public override void UpdateUI(Liso? liso)
    {
        this.liso = liso as Liso_ByCurrency;
        if (this.liso is null)
        {
            HideOrDestroy();
            return;
        }

        SetActiveUI(true);
        priceLabelValue = this.liso.price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pays the price and unlocks the item when the currency holds enough; otherwise nothing changes.</summary>
    public override void ClickOnLockUI()
    {
        if (liso?.currency is not { } currency || !currency.IsCanBuy(liso.price))
        {
            return;
        }

        currency.value = currency.value - liso.price;
        lockedItem?.Unlock();
    }
}
