using Korvel.Engine.Objects;

namespace Korvel.GameTemplate;

/// <summary>The standard window: opening activates its object, closing deactivates it.</summary>
public class UIWindow : Behaviour, IUIWindow
{
    private bool __isOpened;

    /// <summary>False at creation; set by <see cref="Open"/> and <see cref="Close"/>.</summary>
    public virtual bool isOpened
    {
        get => __isOpened;
        set => __isOpened = value;
    }

    /// <summary>Activates the window's object when it still exists, then marks the window open.</summary>
    public virtual void Open()
    {
        if (gameObject.Exists())
        {
            gameObject.SetActive(true);
        }

        isOpened = true;
    }

    /// <summary>Deactivates the window's object when it still exists, then marks the window closed.</summary>
    public virtual void Close()
    {
        if (gameObject.Exists())
        {
            gameObject.SetActive(false);
        }

        isOpened = false;
    }
}
