using Korvel.Utility;

namespace Pelmora.Tests.Economy;

/// <summary>The ad service is static: the tests that set it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdvertsCollection
{
    public const string Name = "Static ad service";
}

/// <summary>A fake ad service that completes each video at once, and the static state put back afterwards.</summary>
public sealed class FakeAdverts : IDisposable
{
    public FakeAdverts(bool isEnabled = true)
    {
        Reset();
        AdService.current = Service;
        AdService.isAdsEnabled = isEnabled;
    }

    public FakeAdService Service { get; } = new() { isAutoComplete = true };

    public void Dispose() => Reset();

    private static void Reset()
    {
        RewardedVideoHelper.ClearLockItem();
        AdService.current = null;
        AdService.isAdsEnabled = true;
    }
}
