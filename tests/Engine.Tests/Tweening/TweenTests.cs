/*
 * Checks tweens from start to end: motion along axes, paths and rotations, completion and killing,
 * time scale, errors in user code, reuse and allocation. A tween made by a DO method or Tweens.To
 * is registered with the TweenSystem, moves as the test advances the runtime, and leaves the
 * system when it ends or is killed. Frames last a sixtieth of a second, so 30 frames are half of a
 * one-second tween. Unless a test sets another ease, half the time means three quarters of the
 * way.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>
/// In the same xunit collection as the other allocation tests, so these do not run in parallel with
/// them.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TweenTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    private static Transform Make(Vec3 localPosition)
    {
        var t = new GameObject("t").transform;
        t.localPosition = localPosition;
        return t;
    }

    /// <summary>
    /// Compares by distance and not axis by axis, for values that come out of rounding.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Path_tween_ends_on_its_last_point_and_a_callback_can_start_the_next_lap()
    {
        Transform hand = Make(Vec3.Zero);
        Vec3[] points = [new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        var ends = new List<Vec3>();

        // Starts the next tween from inside the completion of the last, and ends the chain by not
        // starting one after the third entry.
        void Lap()
        {
            ends.Add(hand.localPosition);
            if (ends.Count < 3)
            {
                // Each lap starts from where the hand stands: the last point.
                hand.DOLocalPath(points, 1f, PathType.Linear, PathMode.Full3D, 10).OnComplete(Lap);
            }
        }

        Tween first = hand.DOLocalPath(points, 1f).OnComplete(Lap);
        rt.AdvanceSeconds(0.5f);
        Assert.True(first.IsPlaying());
        Assert.Empty(ends);

        // More than the remaining half second and two further laps need, so the chain has run out
        // by itself.
        rt.AdvanceSeconds(4f);

        Assert.False(first.IsActive());
        // Exact equality: each lap must finish on the last point itself, or errors would build up
        // from lap to lap.
        Assert.Equal([points[^1], points[^1], points[^1]], ends);
        Assert.Equal(points[^1], hand.localPosition);
        Assert.Equal(0, TweenSystem.Current.count);
    }

    [Theory]
    [InlineData(false, 0, 7.5f)]
    [InlineData(true, 1, 10f)]
    public void Kill_fires_the_callback_only_when_completing(bool complete, int expectedCalls, float expectedX)
    {
        Transform t = Make(Vec3.Zero);
        int calls = 0;
        Tween tween = t.DOLocalMoveX(10f, 1f).OnComplete(() => calls++);
        rt.AdvanceFrames(30);

        // Half-way the out-quad curve stands at 0.75, hence 7.5. Completing jumps to 10 and fires
        // the callback; the second Kill finds an ended tween and must do nothing, so the count
        // stays at 1.
        tween.Kill(complete);
        tween.Kill(complete);
        rt.AdvanceSeconds(1f);

        Assert.Equal(expectedCalls, calls);
        Assert.False(tween.IsActive());
        Assert.False(tween.IsPlaying());
        Assert.Equal(expectedX, t.localPosition.X, 3);
    }

    [Fact]
    public void Killing_tweens_from_inside_callbacks_is_safe()
    {
        Transform t = Make(Vec3.Zero);
        Tween? other = null;
        int otherCalls = 0;
        // Declared ahead of its value so the callback can refer to its own tween; the callback
        // runs only once time advances, after both variables are set.
        Tween self = null!;
        self = t.DOLocalMoveY(1f, 0.1f).OnComplete(() =>
        {
            // Completing itself again from its own callback must not call the callback again, or
            // this would recurse without end.
            self.Kill(true);
            // The other tween is due at the same moment but comes later, so killing it here must
            // still stop its callback while the system is in the middle of its round.
            other!.Kill();
        });
        other = t.DOLocalMoveZ(1f, 0.1f).OnComplete(() => otherCalls++);

        rt.AdvanceSeconds(0.5f);

        Assert.Equal(1f, t.localPosition.Y);
        Assert.Equal(0, otherCalls);
        Assert.Empty(rt.LogMemory!.Lines);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_ends_quietly()
    {
        Transform t = Make(Vec3.Zero);
        int calls = 0;
        Tween tween = t.DOMove(new Vec3(5, 0, 0), 1f).OnComplete(() => calls++);
        rt.AdvanceFrames(10);

        EngineObject.Destroy(t.gameObject);
        rt.AdvanceSeconds(2f);
        // Even a completing Kill must not fire the callback once the target is gone.
        tween.Kill(true);

        Assert.False(tween.IsActive());
        Assert.Equal(0, calls);
        Assert.Empty(rt.LogMemory!.Lines);
    }

    [Theory]
    [InlineData(null, 7.5f)]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    public void Default_ease_is_out_quad(Ease? ease, float expectedHalfWay)
    {
        Transform t = Make(Vec3.Zero);
        Tween tween = t.DOLocalMove(new Vec3(10, 0, 0), 1f);
        if (ease is { } e)
        {
            tween.SetEase(e);
        }

        rt.AdvanceFrames(30);

        Assert.Equal(expectedHalfWay, t.localPosition.X, 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void A_zero_time_scale_freezes_game_time_tweens_only(bool unscaled, float expectedX)
    {
        Transform t = Make(Vec3.Zero);
        // Delay and duration add up to 0.75 seconds, less than the second advanced. On unscaled
        // time the tween therefore ends; on frozen game time not even the delay passes, and it
        // stays active at 0.
        Tween tween = t.DOLocalMoveX(10f, 0.5f).SetUpdate(unscaled).SetDelay(0.25f);
        Time.timeScale = 0f;

        rt.AdvanceSeconds(1f);

        Assert.Equal(expectedX, t.localPosition.X);
        Assert.Equal(!unscaled, tween.IsActive());
    }

    [Fact]
    public void Tween_starts_from_the_value_at_its_first_update()
    {
        Transform t = Make(Vec3.Zero);
        Vec3 offset = Vec3.Zero;
        t.DOLocalMove(new Vec3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.To(() => offset, v => offset = v, new Vec3(0, 12, -9.6f), 1f).SetEase(Ease.Linear).SetLink(t);

        // Moved after the tweens were made but before the frame: the tweens start from here.
        t.localPosition = new Vec3(2, 0, 0);
        offset = new Vec3(0, 10, -8);
        rt.AdvanceFrames(30);

        Near(new Vec3(6, 0, 0), t.localPosition);
        Near(new Vec3(0, 11, -8.8f), offset);
    }

    [Fact]
    public void Axis_tweens_share_a_transform_without_undoing_each_other()
    {
        // An item rises at once and slides to the centre of its carrier within a second.
        Transform item = Make(new Vec3(3, 0, -2));
        Tween[] tweens =
        [
            item.DOLocalMoveX(0f, 1f),
            item.DOLocalMoveY(2.85f, 0.2f),
            item.DOLocalMoveZ(0f, 1f),
        ];

        rt.AdvanceSeconds(0.25f);
        // Y has finished while X and Z still run, so a tween that wrote back the whole position
        // would undo the others' work.
        Assert.Equal(2.85f, item.localPosition.Y);
        Assert.NotEqual(0f, item.localPosition.X);

        rt.AdvanceSeconds(1f);
        Assert.Equal(new Vec3(0, 2.85f, 0), item.localPosition);
        Assert.All(tweens, tw => Assert.False(tw.IsActive()));
    }

    [Fact]
    public void Rotation_tween_turns_to_the_given_angles()
    {
        Transform cam = Make(Vec3.Zero);
        cam.DOLocalRotate(new Vec3(0, 90, 0), 0.5f);

        rt.AdvanceSeconds(0.6f);

        // Forward is +Z without rotation, and 90 degrees about Y turns it to +X.
        Near(Vec3.UnitX, cam.forward);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        Transform t = Make(Vec3.Zero);
        int calls = 0;
        t.DOLocalMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        t.DOLocalMoveY(1f, 0.1f).OnComplete(() => calls++);
        Tweens.To(() => Vec3.Zero, _ => throw new InvalidOperationException("bad setter"), Vec3.One, 0.1f);

        rt.AdvanceSeconds(0.2f);

        Assert.Equal(1, calls);
        Assert.Equal(new Vec3(1, 1, 0), t.localPosition);
        // One error from the callback and one from the setter. The setter is tried once and not in
        // every frame of the 0.2 seconds, so a tween that fails this way is dropped.
        Assert.Equal(2, rt.Logger.ErrorCount);
    }

    [Fact]
    public void Hundreds_of_running_tweens_allocate_nothing_per_frame()
    {
        Vec3 sink = Vec3.Zero;
        // Both delegates are made once and shared by the tweens that use them.
        Func<Vec3> get = () => sink;
        Action<Vec3> set = v => sink = v;
        for (int i = 0; i < 300; i++)
        {
            Transform t = Make(new Vec3(i, 0, 0));
            _ = (i % 4) switch
            {
                0 => t.DOLocalMove(Vec3.One, 100f),
                1 => t.DOLocalRotate(new Vec3(0, 180, 0), 100f),
                2 => t.DOLocalPath([Vec3.One, Vec3.UnitY], 100f),
                _ => Tweens.To(get, set, Vec3.One, 100f),
            };
        }

        TweenSystem system = TweenSystem.Current;
        // Run once unmeasured, because the first update is where a tween reads its start value.
        // The system is called directly, which keeps the rest of a frame out of the measurement.
        system.OnTweens(1f / 60f, 1f / 60f);

        // The first rounds may still run code the runtime has not finished optimising, which can box; a
        // tween that allocates does so in every round.
        long allocated = -1;
        for (int round = 0; round < 10 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                system.OnTweens(1f / 60f, 1f / 60f);
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal(300, system.count);
    }

    [Theory]
    [InlineData("ended")]
    [InlineData("running")]
    [InlineData("killed")]
    public void A_reused_tween_plays_the_new_motion_from_where_the_transform_is(string old)
    {
        Transform t = Make(Vec3.Zero);
        int oldCalls = 0;
        Tween first = t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => oldCalls++);
        // With the delay of half a second, one second leaves the old tween half-way, near 5, while
        // two seconds let it end at 10.
        rt.AdvanceSeconds(old == "ended" ? 2f : 1f);
        if (old == "killed")
        {
            first.Kill();
        }

        float startX = t.localPosition.X;
        Tween again = t.DOLocalMoveX(-2f, 1f, reuse: first);
        Assert.Same(first, again);
        // Still one tween in the system: reuse restarts the old entry, or puts it back if it had
        // ended, and adds no second one.
        Assert.Equal(1, TweenSystem.Current.count);

        // The old delay, ease and callback are gone: a default tween, out-quad at half-way.
        rt.AdvanceSeconds(0.5f);
        // From 10 this gives 10 - 12 * 0.75 = 1, and from 5 it gives -0.25.
        float expected = startX + ((-2f - startX) * 0.75f);
        // At half-way one frame moves the value by up to 12 / 60 = 0.2, so the range allows for
        // being a frame off.
        Assert.InRange(t.localPosition.X, expected - 0.3f, expected + 0.3f);
        rt.AdvanceSeconds(1f);
        Assert.Equal(-2f, t.localPosition.X);
        Assert.False(again.IsActive());
        // The single call comes from the old motion ending before it was reused; the new motion
        // must not fire it.
        Assert.Equal(old == "ended" ? 1 : 0, oldCalls);
        Assert.Equal(0, TweenSystem.Current.count);
    }

    [Fact]
    public void A_tween_of_another_motion_is_not_reused()
    {
        Transform a = Make(Vec3.Zero);
        Transform b = Make(Vec3.Zero);
        Tween onA = a.DOLocalMoveX(1f, 1f);

        // Reuse needs the same transform and the same kind of motion. Another transform or another
        // axis gets a new tween, and the one offered keeps running.
        Assert.NotSame(onA, b.DOLocalMoveX(1f, 1f, reuse: onA));
        Assert.NotSame(onA, a.DOLocalMoveY(1f, 1f, reuse: onA));
        Assert.True(onA.IsPlaying());
    }

    [Fact]
    public void A_path_tween_restarted_at_each_end_goes_round_without_allocating()
    {
        Transform hand = Make(Vec3.Zero);
        Vec3[] points = [new(1, 0, 0), new(0, 0, 0)];
        int laps = 0;
        Tween? lap = null;
        Action next = null!;
        // One delegate made up front and passed again at each end, since a new lambda per lap
        // would itself allocate.
        next = () =>
        {
            laps++;
            lap!.Restart().OnComplete(next);
        };
        lap = hand.DOLocalPath(points, 0.5f).OnComplete(next);
        // Laps end at 0.5 and 1.0 seconds, and the extra 0.05 keeps the check away from a lap's
        // end. These two laps also get first-time costs out of the way before the measurement.
        rt.AdvanceSeconds(1.05f);
        Assert.Equal(2, laps);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.AdvanceSeconds(2f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two more seconds reach 3.05, which adds the laps ending at 1.5, 2.0, 2.5 and 3.0.
        Assert.Equal(6, laps);
        Assert.Equal(0, allocated);
        Assert.Equal(1, TweenSystem.Current.count);
        Assert.True(lap.IsPlaying());
    }
}
