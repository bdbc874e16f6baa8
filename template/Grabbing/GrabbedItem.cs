using Korvel.Engine;
using Korvel.Engine.Events;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Korvel.GameTemplate;

/// <summary>
/// A collectable that spins in place until a collector comes close (see <see cref="GrabbingController"/>). Once
/// taken it stays taken; hiding or destroying it is left to the subscribers of the grab events.
/// </summary>
public class GrabbedItem : Behaviour
{
    /// <summary>When it registers itself with the controller; Awake unless set (None: other code calls <see cref="Init"/>).</summary>
    public InitType initType = InitType.Awake;

    /// <summary>Its share of the grab distance, in units; 0.5 unless set.</summary>
    public float distanceToGrab = 0.5f;

    /// <summary>Whether it spins; true unless cleared.</summary>
    public bool isNeedRotate = true;

    /// <summary>The spin axis as weights of the Euler angles; (0, 1, 0) unless set.</summary>
    public Vec3 rotationAxis = new(0, 1, 0);

    /// <summary>The spin speed in degrees per second of game time; 0 unless set.</summary>
    public float rotateSpeed;

    /// <summary>Raised with this item when a collector has taken it.</summary>
    public readonly Event<GrabbedItem> OnItemWasGrubbed = new();

    /// <summary>True once a collector has taken it; never cleared.</summary>
    public bool isGrabbed { get; protected set; }

    /// <summary>Registers the item with <see cref="GrabbingController"/>.</summary>
    public void Init() => GrabbingController.AddItem(this);

    /// <summary>Marks the item taken, then raises <see cref="OnItemWasGrubbed"/>.</summary>
    public virtual void ItemWasGrubbedByReciever(ItemReciever _reciever)
    {
        isGrabbed = true;
        OnItemWasGrubbed.Raise(this);
    }

    /// <summary>Turns the item about its own axes by rotationAxis × rotateSpeed × the scaled frame time.</summary>
    public void UpdateRotate() => transform.Rotate(rotationAxis * (rotateSpeed * Time.deltaTime));

    /// <inheritdoc />
    protected override void Awake() => AwakeFunc();

    /// <inheritdoc />
    protected override void Start() => StartFunc();

    /// <inheritdoc />
    protected override void Update() => UpdateFunc();

    /// <summary>On creation: registers when <see cref="initType"/> is Awake.</summary>
    protected virtual void AwakeFunc()
    {
        if (initType == InitType.Awake)
        {
            Init();
        }
    }

    /// <summary>Before the first frame: registers when <see cref="initType"/> is Start.</summary>
    protected virtual void StartFunc()
    {
        if (initType == InitType.Start)
        {
            Init();
        }
    }

    /// <summary>Every frame; nothing here (the controller spins the item).</summary>
    protected virtual void UpdateFunc()
    {
    }
}
