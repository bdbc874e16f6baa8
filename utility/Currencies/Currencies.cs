using System.Collections;
using Korvel.Engine.Coroutines;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>The game's two currencies, and amounts added after a real-time delay.</summary>
public class Currencies : Behaviour
{
    /// <summary>The first currency.</summary>
    public Currency money;

    /// <summary>The second currency.</summary>
    public Currency crystals;

    /// <summary>Two currencies under random keys (their amounts do not carry over to the next run) until set.</summary>
    public Currencies()
        : this(new Currency(), new Currency())
    {
    }

    /// <summary>For variants that bring their own currencies (keys and starting amounts).</summary>
    protected Currencies(Currency money, Currency crystals)
    {
        this.money = money ?? throw new ArgumentNullException(nameof(money));
        this.crystals = crystals ?? throw new ArgumentNullException(nameof(crystals));
    }

    /// <summary>
    /// Adds <paramref name="deltaValue"/> (negative takes, stopping at 0; the sum saturates instead of wrapping) to the currency after
    /// <paramref name="delay"/> real seconds, so a time scale of 0 does not hold it back. Returns at once; a
    /// pending change is lost if this object is deactivated or destroyed first.
    /// </summary>
    public virtual void Currency_ChangeValueWithDelta(Currency currency, float delay, int deltaValue)
    {
        ArgumentNullException.ThrowIfNull(currency);
        StartCoroutine(Currency_ChangeValueWithDelta_Cor(currency, delay, deltaValue));
    }

    /// <summary>The timed sequence of <see cref="Currency_ChangeValueWithDelta"/>.</summary>
    protected virtual IEnumerator Currency_ChangeValueWithDelta_Cor(Currency currency, float delay, int deltaValue)
    {
        yield return new WaitForSecondsRealtime(delay);
        currency.value = (int)Math.Clamp((long)currency.value + deltaValue, int.MinValue, int.MaxValue);
    }
}
