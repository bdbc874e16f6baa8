using Korvel.Engine.Objects;

namespace Korvel.GameTemplate;

/// <summary>
/// Every frame hands each free, active collectable to the first registered collector within reach (the sum of
/// both shares of the grab distance, strictly), then spins the collectables. The registrations are static and
/// last for the whole program: destroyed items are dropped on the next frame, collectors never.
/// </summary>
public class GrabbingController : Behaviour, IController
{
    /// <summary>Every registered collector, in order of registration, each once.</summary>
    public static readonly List<ItemReciever> recievers = new();

    /// <summary>Every registered collectable, in order of registration, each once.</summary>
    public static readonly List<GrabbedItem> items = new();

    /// <summary>The main controller, set by <see cref="Init"/>.</summary>
    protected MainController? mainController;

    private Vec3 tempVec3;

    /// <summary>Appends a collector unless already registered.</summary>
    public static void AddReciever(ItemReciever _reciever)
    {
        ArgumentNullException.ThrowIfNull(_reciever);
        if (!recievers.Contains(_reciever))
        {
            recievers.Add(_reciever);
        }
    }

    /// <summary>Appends a collectable unless already registered.</summary>
    public static void AddItem(GrabbedItem _item)
    {
        ArgumentNullException.ThrowIfNull(_item);
        if (!items.Contains(_item))
        {
            items.Add(_item);
        }
    }

    /// <summary>Stores the main controller.</summary>
    public virtual void Init(MainController mainController) => this.mainController = mainController;

    /// <summary>Nothing: grabbing runs in every state.</summary>
    public virtual void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
    }

    /// <inheritdoc />
    protected override void Update() => UpdateFunc();

    /// <summary>Every frame: the grab pass, then the spin.</summary>
    protected virtual void UpdateFunc()
    {
        items.RemoveAll(static item => !item.Exists() || !item.gameObject.Exists());
        for (int r = 0; r < recievers.Count; r++)
        {
            ItemReciever reciever = recievers[r];
            if (!reciever.Exists() || !reciever.gameObject.Exists())
            {
                continue;
            }

            for (int i = 0; i < items.Count; i++)
            {
                GrabbedItem item = items[i];
                if (item.isGrabbed || !item.gameObject.activeSelf)
                {
                    continue;
                }

                tempVec3 = item.transform.position - reciever.transform.position;
                if (tempVec3.Length() < reciever.distanceToGrab + item.distanceToGrab)
                {
                    reciever.GrabItem(item);
                }
            }
        }

        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].isNeedRotate)
            {
                items[i].UpdateRotate();
            }
        }
    }
}
