/*
 * Supplies behaviours that tests attach to objects: Recorder logs the hooks it receives as label
 * plus hook name, and Holder carries fields with different copy rules.
 */
using Korvel.Engine.Objects;

namespace Engine.Tests.Objects;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Starts as a list of its own, so hooks that run before a test assigns a journal have
    /// somewhere to write.
    /// </summary>
    public List<string> journal = new();
    public string label = "";

    protected override void Awake() => journal.Add(label + ".Awake");

    protected override void OnEnable() => journal.Add(label + ".OnEnable");

    protected override void OnDisable() => journal.Add(label + ".OnDisable");

    protected override void Start() => journal.Add(label + ".Start");

    protected override void Update() => journal.Add(label + ".Update");

    protected override void OnDestroy() => journal.Add(label + ".OnDestroy");
}

/// <summary>Holds references, to check how copies remap them.</summary>
public sealed class Holder : Behaviour
{
    public GameObject? target;
    public Holder? other;
    public List<GameObject> list = new();
    public Payload payload = new();
    public readonly Korvel.Engine.Events.Event onSomething = new();
    public int number;
    /// <summary>
    /// The attribute makes this private field part of a copy. The private field after it has none
    /// and falls back to 0.
    /// </summary>
    [SerializeField]
    private int secret;
    private int notCopied;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    public int NotCopied
    {
        get => notCopied;
        set => notCopied = value;
    }
}

/// <summary>
/// This attribute gives each copy a payload of its own. Without it the instance would be shared.
/// </summary>
[Serializable]
public sealed class Payload
{
    public GameObject? inside;
    public string label = "";
}
