using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Animation;

/// <summary>
/// Plays a controller's states on the person skeleton and solves hand goals. Each frame, in the
/// animation step, every enabled animator takes a triggered transition, advances its state
/// (cross-fading after a transition) and samples the pose; then, animator by animator in the order
/// they were enabled, <c>OnAnimatorIK(0)</c> runs on the enabled behaviours of its object; then the
/// arms bend toward the hand goals set in those calls. So a hook sees every animator's pose of this
/// frame before its hand goals, and what it changes on another animator counts from the next frame.
/// A disabled animator keeps its last pose.
/// </summary>
public sealed partial class Animator : Behaviour
{
    [SerializeField]
    private AnimatorController controllerValue = AnimatorController.Person;

    /// <summary>Playback rate of states and cross-fades; 1 is normal, 0 holds the pose.</summary>
    public float speed = 1f;

    private readonly AnimatorPose poseValue = new();

    // Triggers set and not yet used: with none, no transition needs looking at.
    private int setTriggers;
    private AnimatorController? bound;
    private bool[] triggers = [];
    private readonly Playback play = new();
    private float phaseOffset;
    internal int systemSlot = -1;

    // An exception from the part of the step run off the frame's thread, logged by the system on it.
    internal Exception? stepFailure;

    /// <summary>The states and transitions played; <see cref="AnimatorController.Person"/> unless set. Setting it restarts in its default state.</summary>
    public AnimatorController controller
    {
        get => controllerValue;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            controllerValue = value;
            Bind();
        }
    }

    /// <summary>The current pose; the same object for the animator's life, rewritten in each animation step.</summary>
    public AnimatorPose pose => poseValue;

    /// <summary>The state playing (the destination while cross-fading).</summary>
    public AnimatorStateInfo currentState
    {
        get
        {
            EnsureBound();
            return controllerValue.GetState(play.state);
        }
    }

    /// <summary>True while cross-fading from the previous state.</summary>
    public bool isInTransition => play.previousState >= 0;

    /// <summary>Progress of the running cross-fade, 0..1; 1 when none runs.</summary>
    public float transitionProgress => play.previousState >= 0 && play.fadeDuration > 0f ? Math.Min(play.fadeElapsed / play.fadeDuration, 1f) : 1f;

    /// <summary>The hash that <see cref="SetTrigger(int)"/> and the other hash overloads take.</summary>
    public static int StringToHash(string name) => AnimatorHash.Of(name);

    /// <summary>Sets a trigger; it stays set until a transition uses it (at the next animation step) or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(AnimatorHash.Of(name));

    /// <summary>Sets a trigger by hash; an unknown trigger is reported in the log.</summary>
    public void SetTrigger(int hash) => SetTriggerValue(hash, true);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => ResetTrigger(AnimatorHash.Of(name));

    /// <summary>Clears a trigger by hash.</summary>
    public void ResetTrigger(int hash) => SetTriggerValue(hash, false);

    /// <summary>True while the trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name)
    {
        EnsureBound();
        int i = controllerValue.FindTrigger(AnimatorHash.Of(name));
        return i >= 0 && triggers[i];
    }

    /// <summary>Sets a hand goal in world space; effective only inside OnAnimatorIK, since goals are cleared before each pass.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vec3 worldPosition) => Goal(goal).world = worldPosition;

    /// <summary>How far the hand goes toward its goal, 0 (the animation) to 1 (the goal); cleared to 0 before each pass.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => Goal(goal).weight = Math.Clamp(weight, 0f, 1f);

    /// <summary>The hand goal's world position as last set.</summary>
    public Vec3 GetIKPosition(AvatarIKGoal goal) => Goal(goal).world;

    /// <summary>The hand goal's weight as last set.</summary>
    public float GetIKPositionWeight(AvatarIKGoal goal) => Goal(goal).weight;

    /// <inheritdoc />
    protected override void Awake()
    {
        EnsureBound();

        // Persons of a crowd should not breathe and stride in lockstep.
        phaseOffset = GameRandom.value;
        play.stateTime = phaseOffset;
        Span<Quat> a = stackalloc Quat[Skeleton.BoneCount];
        Span<Quat> b = stackalloc Quat[Skeleton.BoneCount];
        SampleInto(a, b);
    }

    /// <inheritdoc />
    protected override void OnEnable() => AnimationSystem.Current.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Runtime.Current?.FindSystem<AnimationSystem>()?.Remove(this);

    /// <summary>
    /// The first part of an animation step: transitions, time and the sampled pose. Touches only this
    /// animator, so the system runs many at once off the frame's thread.
    /// </summary>
    internal void Advance(float deltaTime, Span<Quat> scratchA, Span<Quat> scratchB)
    {
        EnsureBound();
        TakeTransition();
        float dt = deltaTime * speed;
        AnimatorController c = controllerValue;
        play.stateTime += dt * c.GetState(play.state).cyclesPerSecond;
        if (play.previousState >= 0)
        {
            play.previousTime += dt * c.GetState(play.previousState).cyclesPerSecond;
            play.fadeElapsed += dt;
            if (play.fadeElapsed >= play.fadeDuration)
            {
                play.previousState = -1;
            }
        }

        SampleInto(scratchA, scratchB);
    }

    private void SampleInto(Span<Quat> a, Span<Quat> b)
    {
        AnimatorController c = controllerValue;
        Vec3 hips;
        if (play.previousState < 0)
        {
            // No cross-fade: the motion goes straight into the pose.
            ProceduralMotion.Sample(c.GetState(play.state).motion, play.stateTime, poseValue.LocalRotations, out hips);
        }
        else
        {
            ProceduralMotion.Sample(c.GetState(play.state).motion, play.stateTime, a, out hips);
            ProceduralMotion.Sample(c.GetState(play.previousState).motion, play.previousTime, b, out Vec3 hipsFrom);
            float w = transitionProgress;
            for (int i = 0; i < Skeleton.BoneCount; i++)
            {
                a[i] = Quat.Lerp(b[i], a[i], w);
            }

            hips = Vec3.Lerp(hipsFrom, hips, w);
            a[..Skeleton.BoneCount].CopyTo(poseValue.LocalRotations);
        }

        poseValue.SetLocalPosition(HumanBone.Hips, Skeleton.RestLocalPosition(HumanBone.Hips) + hips);
        poseValue.UpdateModelSpace();
    }

    private void TakeTransition()
    {
        if (setTriggers == 0)
        {
            return;
        }

        AnimatorController c = controllerValue;
        for (int i = 0; i < c.transitionCount; i++)
        {
            int trig = c.TransitionTrigger(i);
            if (!triggers[trig])
            {
                continue;
            }

            int from = c.TransitionFrom(i);
            if (from >= 0 && from != play.state)
            {
                continue;
            }

            triggers[trig] = false;
            setTriggers--;
            int to = c.TransitionTo(i);

            // A trigger for the state already playing is used up, so it cannot fire later by surprise.
            if (to == play.state)
            {
                continue;
            }

            play.previousState = play.state;
            play.previousTime = play.stateTime;
            play.state = to;
            play.stateTime = phaseOffset;
            play.fadeElapsed = 0f;
            play.fadeDuration = c.TransitionFade(i);
            if (play.fadeDuration <= 0f)
            {
                play.previousState = -1;
            }

            return;
        }
    }

    private void SetTriggerValue(int hash, bool value)
    {
        EnsureBound();
        int i = controllerValue.FindTrigger(hash);
        if (i < 0)
        {
            if (value)
            {
                Log.Warning("Animator on '" + gameObject.GetPath() + "' has no trigger with hash " + hash + ".");
            }

            return;
        }

        if (triggers[i] != value)
        {
            triggers[i] = value;
            setTriggers += value ? 1 : -1;
        }
    }

    private void EnsureBound()
    {
        if (!ReferenceEquals(bound, controllerValue))
        {
            Bind();
        }
    }

    private void Bind()
    {
        bound = controllerValue;
        triggers = new bool[controllerValue.triggerCount];
        setTriggers = 0;
        play.state = 0;
        play.stateTime = phaseOffset;
        play.previousState = -1;
    }

    // What a step writes every frame, off the frame's thread: apart from the animator, whose lines the
    // frame's thread reads in the IK pass right after, so the two threads do not trade them.
    private sealed class Playback
    {
        public int state;
        public float stateTime;
        public int previousState = -1;
        public float previousTime;
        public float fadeElapsed;
        public float fadeDuration;
    }
}
