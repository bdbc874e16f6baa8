/*
 * Tests a component that, on activation, switches two lists of objects on or off to suit the build
 * platform and then removes itself if told to. Activator creates and configures it while inactive,
 * so a test must set the platform and create the listed objects before calling it.
 */
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Utility.Tests.SceneUtilities;

public sealed class PlatformObjectsActivatorTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    private static PlatformObjectsActivator Activator(GameObject?[] android, GameObject?[] ios, bool destroyUnused = false, bool destroySelf = true, bool inverse = false, bool withChild = false)
    {
        var go = new GameObject("activator");
        go.SetActive(false);
        if (withChild)
        {
            // A child makes the activator give up only its component and keep the object.
            GameObject.Create("child", go.transform);
        }

        PlatformObjectsActivator a = go.AddComponent<PlatformObjectsActivator>();
        a.Configure(android, ios, destroyUnused, destroySelf, inverse);
        go.SetActive(true);
        return a;
    }

    /// <summary>
    /// Desktop matches neither list, so both go off; inverse flips each list's result, which turns
    /// both on.
    /// </summary>
    [Theory]
    [InlineData(BuildPlatform.Android, false, true, false)]
    [InlineData(BuildPlatform.IOS, false, false, true)]
    [InlineData(BuildPlatform.Desktop, false, false, false)]
    [InlineData(BuildPlatform.Android, true, false, true)]
    [InlineData(BuildPlatform.Desktop, true, true, true)]
    public void Only_the_objects_of_the_build_platform_stay_active(BuildPlatform platform, bool inverse, bool androidActive, bool iosActive)
    {
        rt.GetSystem<BuildTarget>().platform = platform;
        var android = new GameObject("android");
        var ios = new GameObject("ios");
        // The null entry checks that an empty slot in a list is passed over.
        Activator([android, null], [ios], inverse: inverse);
        Assert.Equal(androidActive, android.activeSelf);
        Assert.Equal(iosActive, ios.activeSelf);
        Assert.Equal(inverse, rt.LogMemory!.Lines.Contains((LogLevel.Info, "Careful: Inverse Is Enable!")));
        Assert.Equal(inverse, rt.LogMemory.Lines.Contains((LogLevel.Warning, "Inverse Is Enable!!")));
    }

    [Fact]
    public void Switched_off_objects_are_destroyed_when_asked_and_an_object_in_both_lists_ends_as_ios_says()
    {
        rt.GetSystem<BuildTarget>().platform = BuildPlatform.Android;
        var android = new GameObject("android");
        var ios = new GameObject("ios");
        var both = new GameObject("both");
        // The iOS list is handled after the Android one, so the shared object is switched on
        // first, then off, and is destroyed with the unused ones.
        Activator([android, both], [ios, both], destroyUnused: true);
        rt.AdvanceFrames(1);
        Assert.True(android.Exists());
        Assert.True(android.activeSelf);
        Assert.False(ios.Exists());
        Assert.False(both.Exists());
    }

    /// <summary>
    /// Without children the whole object goes; with a child only the component does; with
    /// destroySelf off both stay.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void The_activator_removes_its_object_only_when_it_has_no_children(bool withChild, bool destroySelf, bool objectStays)
    {
        PlatformObjectsActivator a = Activator([], [], destroySelf: destroySelf, withChild: withChild);
        // Fetched before the frame advances, since the component may be gone afterwards.
        GameObject go = a.gameObject;
        rt.AdvanceFrames(1);
        Assert.Equal(objectStays, go.Exists());
        Assert.Equal(!destroySelf, a.Exists());
    }
}
