using Korvel.Engine.Events;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Korvel.GameTemplate;

/// <summary>A collector (a player, a basket) that takes the collectables coming close to it (see <see cref="GrabbingController"/>).</summary>
public class ItemReciever : Behaviour
{
    /// <summary>When it registers itself with the controller; Awake unless set (None: other code calls <see cref="Init"/>).</summary>
    public InitType initType = InitType.Awake;

    /// <summary>Its share of the grab distance, in units; 0.5 unless set.</summary>
    public float distanceToGrab = 0.5f;

    /// <summary>Raised with the item when this collector takes it, before the item's own event.</summary>
    public readonly Event<GrabbedItem> OnRecieverGrabItem = new();

    /// <summary>Registers the collector with <see cref="GrabbingController"/>; it stays registered for the whole program.</summary>
    public void Init() => GrabbingController.AddReciever(this);

    /// <summary>Takes an item: raises <see cref="OnRecieverGrabItem"/>, then tells the item.</summary>
    public void GrabItem(GrabbedItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        OnRecieverGrabItem.Raise(item);
        item.ItemWasGrubbedByReciever(this);
    }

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

    /// <summary>Every frame; nothing here.</summary>
    protected virtual void UpdateFunc()
    {
    }
}
