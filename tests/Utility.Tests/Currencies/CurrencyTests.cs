/*
 * Tests Currency, an integer amount kept in the preference store of the current runtime, and the
 * Currencies component that changes amounts after a delay. Each test starts its own runtime, and
 * the restart tests start two in turn over one store or folder to see what carries over. An amount
 * stays between zero and int.MaxValue, and listeners are told the value actually stored.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;
using Korvel.Utility;

namespace Utility.Tests.Currencies;

public sealed class CurrencyTests
{
    private static Runtime NewRuntime(IPreferenceStore? store = null) =>
        new(new RuntimeOptions { Seed = 1, LogToConsole = false, Prefs = store });

    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(50, 51, false, 50)]
    [InlineData(50, 0, true, 50)]
    [InlineData(0, 0, true, 0)]
    public void Buy_pays_only_what_the_amount_covers(int holding, int price, bool bought, int left)
    {
        using Runtime rt = NewRuntime();
        // The second argument is the starting amount, used when the store holds nothing under the
        // key.
        var coins = new Currency("coins", holding);
        Assert.Equal(bought, coins.IsCanBuy(price));
        int events = 0;
        coins.OnValueChanged.Subscribe(_ => events++);
        Assert.Equal(bought, coins.Buy(price));
        Assert.Equal(left, coins.value);
        // A purchase raises one event even at price 0, where the amount stays the same; a refused
        // one raises none.
        Assert.Equal(bought ? 1 : 0, events);
    }

    [Fact]
    public void A_write_below_zero_stores_zero_and_reports_zero_as_the_new_value()
    {
        using Runtime rt = NewRuntime();
        var coins = new Currency("coins", 30);
        var seen = new List<(int n, int o, int d)>();
        Assert.Equal(30, coins.value);
        coins.OnValueChanged_Ev3.Subscribe((n, o, d) => seen.Add((n, o, d)));
        coins.value = -70;
        Assert.Equal(0, coins.value);
        // The fallback of -1 tells a stored zero from a missing key.
        Assert.Equal(0, rt.Prefs.GetInt("coins", -1));
        // The difference is taken after the limit: 0 - 30 = -30, not -100.
        Assert.Equal([(0, 30, -30)], seen);
    }

    [Fact]
    public void A_delayed_change_waits_its_real_time_even_while_the_game_clock_stands_still()
    {
        using Runtime rt = NewRuntime();
        Korvel.Utility.Currencies holder = new GameObject("currencies").AddComponent<Korvel.Utility.Currencies>();
        holder.money = new Currency("money", 30);
        Assert.Equal(30, holder.money.value);
        var seen = new List<(int n, int o)>();
        holder.money.OnValueChanged_Ev2.Subscribe((n, o) => seen.Add((n, o)));
        // Stops the game clock, so the delays can only run out on real time.
        Time.timeScale = 0;

        // The change scheduled first is due last. At 0.5 seconds 30 + 5 gives 35; at 1 second 35 -
        // 100 is held at 0. Each change therefore works on the amount at the moment it lands, not
        // at the moment it was scheduled.
        holder.Currency_ChangeValueWithDelta(holder.money, 1f, -100);
        holder.Currency_ChangeValueWithDelta(holder.money, 0.5f, 5);
        rt.Frame(0.25f);
        Assert.Empty(seen);
        rt.Frame(0.25f);
        Assert.Equal([(35, 30)], seen);
        rt.Frame(0.25f);
        Assert.Single(seen);
        rt.Frame(0.25f);
        Assert.Equal([(35, 30), (0, 35)], seen);
        Assert.Equal(0, holder.money.value);
    }

    [Fact]
    public void A_pending_change_is_lost_with_its_object()
    {
        using Runtime rt = NewRuntime();
        Korvel.Utility.Currencies holder = new GameObject("currencies").AddComponent<Korvel.Utility.Currencies>();
        holder.money = new Currency("money", 10);
        holder.Currency_ChangeValueWithDelta(holder.money, 0.5f, 5);
        EngineObject.Destroy(holder.gameObject);
        // Twice the delay, so the change would have landed if the destroyed object still ran it.
        rt.AdvanceSeconds(1);
        Assert.Equal(10, holder.money.value);
    }

    [Fact]
    public void Adding_to_a_full_purse_saturates_instead_of_wrapping_to_zero()
    {
        using Runtime rt = NewRuntime();
        Korvel.Utility.Currencies holder = new GameObject("currencies").AddComponent<Korvel.Utility.Currencies>();
        // Adding 10 in plain int arithmetic would wrap to a negative number, which the lower limit
        // would then turn into 0.
        holder.money = new Currency("money", int.MaxValue - 1);
        holder.Currency_ChangeValueWithDelta(holder.money, 0, 10);
        // The check comes a frame later, even for a delay of zero.
        rt.AdvanceFrames(1);
        Assert.Equal(int.MaxValue, holder.money.value);
    }

    [Fact]
    public void An_amount_survives_a_restart_over_the_same_memory_store()
    {
        var store = new MemoryPreferenceStore();
        using (Runtime first = NewRuntime(store))
        {
            var coins = new Currency("coins", 100);
            Assert.True(coins.Buy(40));
        }

        using Runtime second = NewRuntime(store);
        // The starting amount of 100 must lose to the stored 100 - 40 = 60.
        var again = new Currency("coins", 100);
        int events = 0;
        again.OnValueChanged.Subscribe(_ => events++);
        Assert.Equal(60, again.value);
        // Loading a stored amount is not a change, so listeners hear nothing.
        Assert.Equal(0, events);
    }

    [Fact]
    public void An_amount_survives_a_restart_over_the_same_file_store_folder()
    {
        // A fresh folder name for each run keeps earlier or parallel runs from supplying an
        // amount.
        string dir = Path.Combine(Path.GetTempPath(), "korvel-currency-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (Runtime first = NewRuntime(new FilePreferenceStore(dir)))
            {
                var coins = new Currency("coins", 5);
                coins.value = coins.value + 20;
                first.Frame(0.02f);
            }

            using Runtime second = NewRuntime(new FilePreferenceStore(dir));
            // The starting amount is 5 again, so 25 can only come from the files. The second
            // runtime is declared inside the try, so it is disposed before the finally block
            // deletes its folder.
            Assert.Equal(25, new Currency("coins", 5).value);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Currencies_without_keys_get_random_ones_that_do_not_carry_over()
    {
        var store = new MemoryPreferenceStore();
        string key;
        using (Runtime first = NewRuntime(store))
        {
            Korvel.Utility.Currencies holder = new GameObject("currencies").AddComponent<Korvel.Utility.Currencies>();
            // Nobody assigned keys here, and the two currencies of one holder must still not share
            // one.
            Assert.NotEqual(holder.money.ppKey, holder.crystals.ppKey);
            holder.money.value = 9;
            key = holder.money.ppKey;
        }

        using (NewRuntime(store))
        {
            // The amount is still in the store under the old key; it is the key that the next
            // holder doesn't know.
            Assert.Equal(9, store.GetInt(key, 0));
        }

        using Runtime other = new(new RuntimeOptions { Seed = 2, LogToConsole = false, Prefs = store });
        // Created under seed 2, so this holder draws different keys and starts from 0.
        Korvel.Utility.Currencies again = new GameObject("currencies").AddComponent<Korvel.Utility.Currencies>();
        Assert.NotEqual(key, again.money.ppKey);
        Assert.Equal(0, again.money.value);
    }
}
