namespace Korvel.Engine.Animation;

/// <summary>One state of an <see cref="AnimatorController"/>: a motion played in a loop.</summary>
public sealed class AnimatorStateInfo
{
    /// <summary>Makes a state; <paramref name="cyclesPerSecond"/> is the loop rate at animator speed 1.</summary>
    public AnimatorStateInfo(string name, AnimatorMotion motion, float cyclesPerSecond)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(cyclesPerSecond);
        this.name = name;
        nameHash = AnimatorHash.Of(name);
        this.motion = motion;
        this.cyclesPerSecond = cyclesPerSecond;
    }

    /// <summary>The state's name.</summary>
    public string name { get; }

    /// <summary><see cref="AnimatorHash.Of"/> of the name.</summary>
    public int nameHash { get; }

    /// <summary>What the state plays.</summary>
    public AnimatorMotion motion { get; }

    /// <summary>Loops per second at animator speed 1.</summary>
    public float cyclesPerSecond { get; }
}

/// <summary>A transition taken when its trigger is set while the animator is in its source state.</summary>
public readonly struct AnimatorTransition
{
    /// <summary>Makes a transition; a null <paramref name="from"/> means from any state.</summary>
    public AnimatorTransition(string? from, string trigger, string to, float fadeSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ArgumentException.ThrowIfNullOrEmpty(to);
        ArgumentOutOfRangeException.ThrowIfNegative(fadeSeconds);
        this.from = from;
        this.trigger = trigger;
        this.to = to;
        this.fadeSeconds = fadeSeconds;
    }

    /// <summary>Source state name, or null for any state.</summary>
    public string? from { get; }

    /// <summary>The trigger that fires the transition.</summary>
    public string trigger { get; }

    /// <summary>Destination state name.</summary>
    public string to { get; }

    /// <summary>Length of the cross-fade, seconds of animator time.</summary>
    public float fadeSeconds { get; }
}

/// <summary>
/// A description of states, triggers and transitions, shared by every animator that uses it and
/// never changed after construction. The first state is the one an animator starts in.
/// </summary>
public sealed class AnimatorController
{
    private readonly AnimatorStateInfo[] states;
    private readonly int[] triggerHashes;
    private readonly string[] triggerNames;

    // Flattened transitions, tried in declaration order.
    private readonly int[] transitionFrom;
    private readonly int[] transitionTrigger;
    private readonly int[] transitionTo;
    private readonly float[] transitionFade;

    /// <summary>Builds a controller; every transition must name known states.</summary>
    public AnimatorController(AnimatorStateInfo[] states, AnimatorTransition[] transitions)
    {
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(transitions);
        if (states.Length == 0)
        {
            throw new ArgumentException("A controller needs at least one state.", nameof(states));
        }

        this.states = (AnimatorStateInfo[])states.Clone();
        var hashes = new List<int>();
        var names = new List<string>();
        transitionFrom = new int[transitions.Length];
        transitionTrigger = new int[transitions.Length];
        transitionTo = new int[transitions.Length];
        transitionFade = new float[transitions.Length];
        for (int i = 0; i < transitions.Length; i++)
        {
            AnimatorTransition t = transitions[i];
            transitionFrom[i] = t.from is null ? -1 : StateIndexOrThrow(t.from, nameof(transitions));
            transitionTo[i] = StateIndexOrThrow(t.to, nameof(transitions));
            int hash = AnimatorHash.Of(t.trigger);
            int trig = hashes.IndexOf(hash);
            if (trig < 0)
            {
                trig = hashes.Count;
                hashes.Add(hash);
                names.Add(t.trigger);
            }

            transitionTrigger[i] = trig;
            transitionFade[i] = t.fadeSeconds;
        }

        triggerHashes = hashes.ToArray();
        triggerNames = names.ToArray();
    }

    /// <summary>
    /// The person controller: "Idle" (default) and "Run", from any state to "Run" on the trigger "Run"
    /// and to "Idle" on "Idle", each with a 0.15 s cross-fade.
    /// </summary>
    public static AnimatorController Person { get; } = new(
        [new AnimatorStateInfo("Idle", AnimatorMotion.Idle, 0.3f), new AnimatorStateInfo("Run", AnimatorMotion.Run, 1.5f)],
        [new AnimatorTransition(null, "Run", "Run", 0.15f), new AnimatorTransition(null, "Idle", "Idle", 0.15f)]);

    /// <summary>Number of states.</summary>
    public int stateCount => states.Length;

    /// <summary>Number of distinct triggers.</summary>
    public int triggerCount => triggerHashes.Length;

    /// <summary>A state by index; 0 is the default state.</summary>
    public AnimatorStateInfo GetState(int index) => states[index];

    /// <summary>Index of the state with this name hash, or -1.</summary>
    public int FindState(int nameHash)
    {
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i].nameHash == nameHash)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Index of the trigger with this hash, or -1.</summary>
    public int FindTrigger(int hash)
    {
        for (int i = 0; i < triggerHashes.Length; i++)
        {
            if (triggerHashes[i] == hash)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The trigger's name as declared.</summary>
    public string GetTriggerName(int index) => triggerNames[index];

    internal int transitionCount => transitionFrom.Length;

    internal int TransitionFrom(int i) => transitionFrom[i];

    internal int TransitionTrigger(int i) => transitionTrigger[i];

    internal int TransitionTo(int i) => transitionTo[i];

    internal float TransitionFade(int i) => transitionFade[i];

    private int StateIndexOrThrow(string name, string paramName)
    {
        int i = FindState(AnimatorHash.Of(name));
        return i >= 0 ? i : throw new ArgumentException("Unknown state '" + name + "'.", paramName);
    }
}
