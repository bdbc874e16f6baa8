namespace Korvel.Utility;

/// <summary>A lock opened by paying <see cref="price"/> in <see cref="currency"/>.</summary>
public class Liso_ByCurrency : Liso
{
    /// <summary>The currency paid with; its amount is shared with every currency of the same key.</summary>
    public Currency? currency;

    /// <summary>The price; 100 unless set.</summary>
    public int price = 100;
}
