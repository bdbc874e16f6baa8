/*
 * Fills one seeded runtime with animated persons and moving tweens, then times single frames of
 * it. Setup builds the scene and plays 30 frames before any timing; OneFrame advances that same
 * runtime by 1/60 s a call, so state carries over from call to call.
 */
using BenchmarkDotNet.Attributes;
using Korvel.Engine;
using Korvel.Engine.Animation;
using Korvel.Engine.Objects;
using Korvel.Engine.Tweening;

namespace Korvel.Bench.Animation;

/// <summary>One frame of 2,000 person animators (half running, a quarter reaching for a hand goal) and of 500 tweens.</summary>
[MemoryDiagnoser]
public class AnimatorFrameBenchmarks
{
    private Runtime runtime = null!;

    [Params(2000)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 3, LogToConsole = false, KeepLog = false });
        for (int i = 0; i < Animators; i++)
        {
            var go = new GameObject("Person" + i);
            // Rows of 50 along x, with integer division giving the row: person 1999 stands at (49,
            // 0, 39).
            go.transform.position = new Vec3(i % 50, 0f, i / 50);
            Animator animator = go.AddComponent<Animator>();
            if (i % 2 == 0)
            {
                animator.SetTrigger("Run");
            }

            // Multiples of 4 are even too, so the 500 that reach are among the 1,000 given the
            // trigger.
            if (i % 4 == 0)
            {
                go.AddComponent<HandGoal>().animator = animator;
            }
        }

        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("Tweened" + i);
            // At 1/60 s a frame this duration spans about 60 million frames, so the tweens keep
            // running while frames are timed.
            go.transform.DOLocalMove(new Vec3(i, 1f, 0f), 1e6f);
        }

        runtime.AdvanceFrames(30);
    }

    [Benchmark]
    public void OneFrame() => runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    private sealed class HandGoal : Behaviour
    {
        public Animator animator = null!;

        protected override void OnAnimatorIK(int layerIndex)
        {
            Vec3 at = transform.position + new Vec3(0f, 1.6f, 0.4f);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, at);
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, at);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        }
    }
}
