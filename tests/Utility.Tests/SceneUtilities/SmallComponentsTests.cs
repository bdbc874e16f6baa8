/*
 * Checks three small components by running whole engine frames on a seeded runtime and reading
 * what they leave behind. xUnit builds a new instance of the class for each test, so each one gets
 * its own runtime, disposed afterwards. Input, build platform, screenshot queue and frame rate are
 * reached as systems of that runtime, so a test sets them up, advances frames and then inspects
 * them.
 */
using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Utility.Tests.SceneUtilities;

public sealed class SmallComponentsTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void A_comment_removes_itself_but_not_its_object()
    {
        var go = new GameObject("noted");
        Comment c = go.AddComponent<Comment>();
        c.SetColor_Red();
        Assert.Equal(new ColorRGBA(1, 0, 0, 1), c.color);
        rt.AdvanceFrames(1);
        Assert.False(c.Exists());
        Assert.True(go.Exists());
        Assert.Null(go.GetComponent<Comment>());
    }

    [Fact]
    public void On_the_desktop_the_screenshot_key_queues_a_path_named_by_the_real_time()
    {
        ScreenShooter shooter = new GameObject("shooter").AddComponent<ScreenShooter>();
        Time.timeScale = 0;
        rt.AdvanceFrames(3, 0.5f);
        KeyCodeInput input = rt.GetSystem<KeyCodeInput>();
        input.SetKey(KeyCode.Alpha9, true);
        // Real time is 1.5 s after the three frames, so this press is taken at 1.75. The key is
        // still held at 2.0 and released at 2.25, and the next press lands at 2.5. Two queued
        // paths therefore show that holding does not repeat.
        rt.Frame(0.25f);
        rt.Frame(0.25f);
        input.SetKey(KeyCode.Alpha9, false);
        rt.Frame(0.25f);
        input.SetKey(KeyCode.Alpha9, true);
        rt.Frame(0.25f);

        ScreenshotRequests requests = rt.GetSystem<ScreenshotRequests>();
        Assert.True(shooter.Exists());
        Assert.True(requests.TryDequeue(out string first));
        Assert.True(requests.TryDequeue(out string second));
        Assert.False(requests.TryDequeue(out _));
        Assert.Equal("!Screens/Screen 1.75.jpg", first);
        Assert.Equal("!Screens/Screen 2.5.jpg", second);
    }

    [Fact]
    public void In_a_phone_build_the_screen_shooter_removes_its_object_before_its_first_frame()
    {
        rt.GetSystem<BuildTarget>().platform = BuildPlatform.Android;
        ScreenShooter shooter = new GameObject("shooter").AddComponent<ScreenShooter>();
        rt.GetSystem<KeyCodeInput>().SetKey(KeyCode.Alpha9, true);
        rt.Frame(0.1f);
        Assert.False(shooter.gameObject.Exists());
        Assert.Equal(0, rt.GetSystem<ScreenshotRequests>().Count);
    }

    [Theory]
    [InlineData(30, 30, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(-5, 0, 0)]
    public void Set_target_fps_on_awake_asks_for_a_positive_rate_once(int fps, int expected, int version)
    {
        var go = new GameObject("fps");
        // The object is inactive while the component is added, so that targetFPS is set before
        // waking reads it.
        go.SetActive(false);
        go.AddComponent<SetTargetFPSOnAwake>().targetFPS = fps;
        go.SetActive(true);
        TargetFrameRate rate = rt.GetSystem<TargetFrameRate>();
        Assert.Equal(expected, rate.value);
        Assert.Equal(version, rate.version);
    }
}
