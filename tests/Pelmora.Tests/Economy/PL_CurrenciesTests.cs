/*
 * Checks that both currency balances reach the preference store under their public keys and are
 * read back by a second runtime sharing that store.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;
using Korvel.Pelmora;

namespace Pelmora.Tests.Economy;

public sealed class PL_CurrenciesTests
{
    [Fact]
    public void Money_and_crystals_live_under_the_game_keys_and_survive_a_restart()
    {
        var store = new MemoryPreferenceStore();
        using (new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false, Prefs = store }))
        {
            PL_Currencies currencies = new GameObject("currencies").AddComponent<PL_Currencies>();
            Assert.Equal(0, currencies.money.value);
            currencies.money.value = 120;
            currencies.crystals.value = 3;
            Assert.True(currencies.money.Buy(20));
        }

        // 120 set less the 20 spent leaves 100. The fallback of -1 would show a key that was never
        // written.
        Assert.Equal(100, store.GetInt(PL_Currencies.MoneyKey, -1));
        Assert.Equal(3, store.GetInt(PL_Currencies.CrystalsKey, -1));

        // The store is the one object both runtimes share, so the balances can come from nowhere
        // else. This time the component is copied from a template.
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, LogToConsole = false, Prefs = store });
        GameObject template = GameObject.CreateTemplate("currencies");
        template.AddComponent<PL_Currencies>();
        PL_Currencies copy = EngineObject.Instantiate(template).GetComponent<PL_Currencies>()!;
        Assert.Equal(100, copy.money.value);
        Assert.Equal(3, copy.crystals.value);
        Assert.Equal("Pelmora_Currency_Money", copy.money.ppKey);
    }
}
