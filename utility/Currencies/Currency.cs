namespace Korvel.Utility;

/// <summary>
/// A persisted in-game currency: an integer under <see cref="VariablePP{T}.ppKey"/> that never goes below zero
/// and can pay a price. Two currencies with the same key share one amount, since it lives in the store.
/// </summary>
[Serializable]
public class Currency : VariablePPInt
{
    /// <summary>A currency under a random key starting at 0 (its amount does not carry over to the next run).</summary>
    public Currency()
    {
    }

    /// <summary>A currency under <paramref name="ppKey"/> whose first read stores <paramref name="defaulValue"/>, the starting amount.</summary>
    public Currency(string ppKey, int defaulValue = 0)
        : base(ppKey, defaulValue)
    {
    }

    /// <summary>The amount; a write below zero stores 0 and raises the change events with 0 as the new value.</summary>
    public override int value
    {
        get => base.value;
        set => base.value = Math.Max(value, 0);
    }

    /// <summary>True when the amount is at least <paramref name="price"/>.</summary>
    public virtual bool IsCanBuy(int price) => value >= price;

    /// <summary>Pays <paramref name="price"/>: false and no change when the amount is smaller.</summary>
    public virtual bool Buy(int price)
    {
        if (value < price)
        {
            return false;
        }

        value = value - price;
        return true;
    }
}
