/*
 * Checks how the runtime turns frames of varying length into fixed steps, and that its random
 * draws depend on the seed. The tests drive frames by hand and read a FixedCounter, which counts
 * its own fixed updates.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class FrameTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Each case covers one second of game time, which holds 50 steps of 0.02 s. Frames of 0.05 s
    /// owe 2.5 steps each, so the remainder must carry over.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.05f, 20, 50)]
    public void Fixed_steps_follow_game_time_whatever_the_frame_length(float frame, int frames, int expectedSteps)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        rt.AdvanceFrames(frames, frame);
        Assert.Equal(expectedSteps, counter.steps);
        // Inside a fixed update the delta time is the step length, not the frame length.
        Assert.Equal(0.02f, counter.lastDelta, 5);
    }

    [Fact]
    public void No_fixed_steps_while_the_time_scale_is_zero()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Time.timeScale = 0;
        rt.AdvanceFrames(30);
        Assert.Equal(0, counter.steps);
    }

    /// <summary>
    /// At 60 frames per second the step pattern repeats every 6 frames (0.1 s, 5 steps). None of
    /// these counts is a multiple of 6, so without the restart the second recording would begin out
    /// of phase.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void Restarted_fixed_steps_fall_on_the_frames_they_fell_on_at_start_up(int framesBefore)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        string StepsPerFrame()
        {
            var steps = new int[12];
            for (int i = 0; i < steps.Length; i++)
            {
                int before = counter.steps;
                rt.Frame(1f / 60f);
                steps[i] = counter.steps - before;
            }

            return string.Join(" ", steps);
        }

        string atStartUp = StepsPerFrame();
        rt.AdvanceFrames(framesBefore);
        rt.RestartFixedSteps();
        Assert.Equal(atStartUp, StepsPerFrame());
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        static float[] Draw(ulong seed)
        {
            using var r = new Runtime(new RuntimeOptions { Seed = seed, LogToConsole = false });
            // The draws come from the runtime just created, and ToArray makes them happen before
            // that runtime is disposed.
            return Enumerable.Range(0, 5).Select(_ => GameRandom.Range(-30f, 30f)).ToArray();
        }

        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }

    private sealed class FixedCounter : Behaviour
    {
        public int steps;
        public float lastDelta;

        protected override void FixedUpdate()
        {
            steps++;
            lastDelta = Time.deltaTime;
        }
    }
}
