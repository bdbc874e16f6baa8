using System.Runtime.CompilerServices;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.Engine.Threading;

namespace Korvel.Engine.Animation;

/// <summary>
/// Steps every enabled animator in the frame's animation step (after tweens, before LateUpdate), on
/// game time, in three passes: the poses on the runtime's work crew, the IK hooks on the frame's thread
/// in the order the animators were enabled, then the hand goals on the crew. An animator touches only
/// its own data off the frame's thread, so the poses are the same with any number of lanes. Animators
/// join while enabled on an active object; the step allocates nothing.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    // Below these many animators a chunk costs more to hand over than to run; bending arms costs more
    // per animator than sampling.
    private const int PoseBatch = 24;
    private const int HandGoalBatch = 8;

    private readonly HookList animators = new(static b => ((Animator)b).systemSlot, static (b, s) => ((Animator)b).systemSlot = s);
    private readonly List<Behaviour> receivers = new(4);
    private readonly Action<Behaviour> collect;
    private readonly PoseJob poses;
    private readonly HandGoalJob handGoals;
    private Animator[] stepped = new Animator[64];
    private int steppedCount;
    private Animator[] reaching = new Animator[64];
    private int reachingCount;
    private WorkCrew? crew;

    /// <summary>Makes an empty system; a runtime makes its own on first use.</summary>
    public AnimationSystem()
    {
        collect = Collect;
        poses = new PoseJob(this);
        handGoals = new HandGoalJob(this);
    }

    /// <summary>The system of the current runtime, created on first use.</summary>
    public static AnimationSystem Current => Runtime.Require().GetSystem<AnimationSystem>();

    /// <summary>Animators stepped each frame.</summary>
    public int count => animators.Count;

    /// <inheritdoc />
    public void OnAnimation(float deltaTime)
    {
        WorkCrew c = crew ??= Runtime.Require().Crew;
        steppedCount = 0;
        animators.Walk(collect);
        try
        {
            poses.Run(c, deltaTime);
            CallIKHooks();
            handGoals.Run(c);
        }
        finally
        {
            // The arrays hold no animator between frames, so a destroyed one is not kept alive.
            Array.Clear(stepped, 0, steppedCount);
            Array.Clear(reaching, 0, reachingCount);
            steppedCount = 0;
            reachingCount = 0;
        }
    }

    internal void Add(Animator animator)
    {
        animators.Add(animator);

        // Room for every enabled animator to step and reach, made as they are enabled (a level's load)
        // rather than in the frame a match first sets them all going.
        if (stepped.Length < animators.Count)
        {
            int room = Math.Max(animators.Count, stepped.Length * 2);
            Array.Resize(ref stepped, room);
            Array.Resize(ref reaching, room);
        }
    }

    internal void Remove(Animator animator) => animators.Remove(animator);

    private void Collect(Behaviour b)
    {
        if (steppedCount == stepped.Length)
        {
            Array.Resize(ref stepped, stepped.Length * 2);
        }

        // Only animators join this list; the checked cast would read every animator's header once more.
        stepped[steppedCount++] = Unsafe.As<Animator>(b);
    }

    // Game code: one animator after another on this thread, as each was enabled.
    private void CallIKHooks()
    {
        for (int i = 0; i < steppedCount; i++)
        {
            Animator a = stepped[i];
            if (a.stepFailure is not null)
            {
                // Logged here, in its turn among the hooks' messages; its hooks do not run this frame.
                Log.Exception(a.stepFailure, a);
                a.stepFailure = null;
                continue;
            }

            // Disabled by an earlier hook: it keeps the pose just sampled.
            if (a.systemSlot < 0)
            {
                continue;
            }

            bool reach;
            try
            {
                reach = a.RunIKHooks(receivers);
            }
            catch (Exception e)
            {
                Log.Exception(e, a);
                continue;
            }

            if (reach)
            {
                if (reachingCount == reaching.Length)
                {
                    Array.Resize(ref reaching, reaching.Length * 2);
                }

                reaching[reachingCount++] = a;
            }
        }
    }

    /// <summary>Transitions, time and the sampled pose of every animator, each lane with scratch of its own.</summary>
    private sealed class PoseJob(AnimationSystem system) : IRangeJob
    {
        private Quat[][] scratchA = [];
        private Quat[][] scratchB = [];
        private float deltaTime;

        public void Run(WorkCrew crew, float deltaTime)
        {
            if (scratchA.Length < crew.LaneCount)
            {
                scratchA = MakeScratch(crew.LaneCount);
                scratchB = MakeScratch(crew.LaneCount);
            }

            this.deltaTime = deltaTime;
            crew.For(system.steppedCount, PoseBatch, this);
        }

        public void Execute(int start, int end, int lane)
        {
            Animator[] list = system.stepped;
            Quat[] a = scratchA[lane];
            Quat[] b = scratchB[lane];
            for (int i = start; i < end; i++)
            {
                Animator animator = list[i];
                try
                {
                    animator.Advance(deltaTime, a, b);
                }
                catch (Exception e)
                {
                    animator.stepFailure = e;
                }
            }
        }

        private static Quat[][] MakeScratch(int lanes)
        {
            var scratch = new Quat[lanes][];
            for (int i = 0; i < lanes; i++)
            {
                scratch[i] = new Quat[Skeleton.BoneCount];
            }

            return scratch;
        }
    }

    /// <summary>Bends the arms of the animators whose hooks left hand goals.</summary>
    private sealed class HandGoalJob(AnimationSystem system) : IRangeJob
    {
        private int failures;

        public void Run(WorkCrew crew)
        {
            failures = 0;
            crew.For(system.reachingCount, HandGoalBatch, this);
            if (failures == 0)
            {
                return;
            }

            Animator[] list = system.reaching;
            for (int i = 0; i < system.reachingCount; i++)
            {
                Animator a = list[i];
                if (a.stepFailure is not null)
                {
                    Log.Exception(a.stepFailure, a);
                    a.stepFailure = null;
                }
            }
        }

        public void Execute(int start, int end, int lane)
        {
            Animator[] list = system.reaching;
            for (int i = start; i < end; i++)
            {
                Animator animator = list[i];
                try
                {
                    animator.ApplyHandGoals();
                }
                catch (Exception e)
                {
                    animator.stepFailure = e;
                    Interlocked.Increment(ref failures);
                }
            }
        }
    }
}
