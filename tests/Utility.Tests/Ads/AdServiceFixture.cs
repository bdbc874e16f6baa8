using Korvel.Engine;
using Korvel.Utility;

namespace Utility.Tests.Ads;

/// <summary>The ad service and the lock helpers are static, so the tests that touch them run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class AdServiceCollection
{
    public const string Name = "Static ad service";
}

/// <summary>A runtime with a fake ad service, and the static state put back afterwards.</summary>
public abstract class AdServiceFixture : IDisposable
{
    protected readonly FakeAdService ads = new();

    protected AdServiceFixture()
    {
        rt = NewRuntime();
        Reset();
        AdService.current = ads;
    }

    protected Runtime rt { get; set; }

    protected static Runtime NewRuntime(Korvel.Engine.Prefs.IPreferenceStore? store = null) =>
        new(new RuntimeOptions { Seed = 1, LogToConsole = false, Prefs = store });

    public void Dispose()
    {
        rt.Dispose();
        Reset();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        RewardedVideoHelper.ClearLockItem();
        AdService.current = null;
        AdService.isAdsEnabled = true;
        AdService.OnRewardedVideoShown.Clear();
        RewardedVideoHelper.OnRewardDialogYes.Clear();
        RewardedVideoHelper.OnTryShowRewardedADSWhenIsNotAvailable.Clear();
        LockedItem.OnLockedItemUnlock_Static.Clear();
    }
}
