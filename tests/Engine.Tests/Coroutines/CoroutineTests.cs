/*
 * Checks when coroutines resume, what they wait on and what ends them. Most tests start iterators
 * on the shared host component, step frames through rt, then read either the coroutine's isDone or
 * the journal. The journal holds the steps in the order they ran, and Waits adds the frame number
 * to each, so a resume that comes too early or in the wrong order shows as a different list.
 */
using System.Collections;
using Korvel.Engine;
using Korvel.Engine.Coroutines;
using Korvel.Engine.Objects;

namespace Engine.Tests.Coroutines;

public sealed class CoroutineTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly List<string> journal = new();
    private readonly Host host;

    /// <summary>
    /// The field initializers run before this body, so the runtime exists by the time the host
    /// object is made.
    /// </summary>
    public CoroutineTests() => host = new GameObject("host").AddComponent<Host>();

    public void Dispose() => rt.Dispose();

    private IEnumerator Waits(object wait, string label)
    {
        journal.Add(label + ".begin@" + Time.frameCount);
        // The begin entry is written inside StartCoroutine, which runs the iterator up to its
        // first yield; the end entry needs a later frame.
        yield return wait;
        journal.Add(label + ".end@" + Time.frameCount);
    }

    [Fact]
    public void A_zero_wait_and_null_resume_on_the_next_frame_never_within_the_call()
    {
        rt.AdvanceFrames(1);
        host.StartCoroutine(Waits(new WaitForSeconds(0), "zero"));
        host.StartCoroutine(Waits(null!, "null"));
        // Checked before any frame is stepped: both have begun on frame 1, and even a wait of 0
        // seconds has not resumed.
        Assert.Equal(new[] { "zero.begin@1", "null.begin@1" }, journal);

        rt.AdvanceFrames(1);
        Assert.Equal(new[] { "zero.begin@1", "null.begin@1", "zero.end@2", "null.end@2" }, journal);
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.0f, false)]
    public void Scaled_waits_follow_the_time_scale_and_real_time_waits_do_not(float timeScale, bool scaledEnds)
    {
        Time.timeScale = timeScale;
        var scaled = host.StartCoroutine(Waits(new WaitForSeconds(1), "scaled"));
        var real = host.StartCoroutine(Waits(new WaitForSecondsRealtime(1), "real"));

        // Gives 2.05 s of scaled time at scale 1, 1.025 s at 0.5 and none at 0, against a wait of
        // 1 s. The real-time wait is over in all three cases.
        rt.AdvanceSeconds(2.05f);

        Assert.True(real.isDone);
        Assert.Equal(scaledEnds, scaled.isDone);
    }

    [Fact]
    public void A_scaled_wait_at_half_speed_takes_twice_as_long()
    {
        Time.timeScale = 0.5f;
        var c = host.StartCoroutine(Waits(new WaitForSeconds(1), "w"));
        // 1.9 s at half speed is 0.95 s of scaled time, still short of 1; the next 0.15 s brings
        // it to 1.025 s.
        rt.AdvanceSeconds(1.9f);
        Assert.False(c.isDone);
        rt.AdvanceSeconds(0.15f);
        Assert.True(c.isDone);
    }

    [Fact]
    public void A_nested_enumerator_runs_to_its_end_before_the_outer_goes_on()
    {
        IEnumerator Inner()
        {
            journal.Add("inner1");
            yield return null;
            journal.Add("inner2");
        }

        IEnumerator Outer()
        {
            journal.Add("outer1");
            yield return Inner();
            journal.Add("outer2");
        }

        host.StartCoroutine(Outer());
        // The inner enumerator starts within the same call, without costing a frame. After one
        // more frame both inner2 and outer2 are there, so the outer goes on in the frame where the
        // inner ends.
        Assert.Equal(new[] { "outer1", "inner1" }, journal);
        rt.AdvanceFrames(1);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, journal);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_coroutines()
    {
        var a = host.StartCoroutine(Waits(new WaitForSeconds(0.1f), "a"));
        host.gameObject.SetActive(false);
        // Active again before any frame runs, so the coroutine must have been stopped by the
        // deactivation itself and must not come back with the object.
        host.gameObject.SetActive(true);
        rt.AdvanceSeconds(0.5f);
        Assert.True(a.isDone);
        Assert.DoesNotContain("a.end", string.Join(",", journal), StringComparison.Ordinal);

        var b = host.StartCoroutine(Waits(new WaitForSeconds(0.1f), "b"));
        EngineObject.Destroy(host.gameObject);
        rt.AdvanceSeconds(0.5f);
        Assert.True(b.isDone);
        Assert.DoesNotContain("b.end", string.Join(",", journal), StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_ends_the_coroutine_and_is_logged_with_the_path()
    {
        IEnumerator Fails()
        {
            // Yielding first makes the throw happen while a frame is stepped, not inside
            // StartCoroutine. AdvanceFrames must still return normally.
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        var c = host.StartCoroutine(Fails());
        rt.AdvanceFrames(2);

        Assert.True(c.isDone);
        Assert.Contains(rt.LogMemory!.Lines, l => l.message.StartsWith("host", StringComparison.Ordinal) && l.message.Contains("broken step", StringComparison.Ordinal));
    }

    private sealed class Host : Behaviour
    {
    }
}
