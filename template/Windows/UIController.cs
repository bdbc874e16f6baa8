using Korvel.Engine.Objects;

namespace Korvel.GameTemplate;

/// <summary>
/// Owns the windows on its object and below and opens or closes them by type; a window of type T is
/// one whose type is T or derives from T. Ignores every state change (the game's manager reacts).
/// </summary>
public class UIController : Behaviour, IController
{
    private static readonly Predicate<IUIWindow?> IsGone = static w => w is null || (w is EngineObject eo && !eo.Exists());

    private MainController? mainController;

    /// <summary>The windows managed, in hierarchy order (depth first, parent before children); filled by <see cref="Init"/>.</summary>
    protected List<IUIWindow> windowsList = new();

    /// <summary>
    /// Stores the main controller, collects every window on this object and below (inactive ones too)
    /// and closes them all, whatever their state in the scene.
    /// </summary>
    public virtual void Init(MainController mainController)
    {
        this.mainController = mainController;
        var found = new List<IUIWindow>();
        GetComponentsInChildren(true, found);
        windowsList = found;
        for (int i = 0; i < windowsList.Count; i++)
        {
            windowsList[i].Close();
        }
    }

    /// <summary>Does nothing.</summary>
    public virtual void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
    }

    /// <summary>
    /// Opens every window of type T (again, if open already), after closing every other open window
    /// when <paramref name="isCloseOther"/> is set. Destroyed windows are dropped from the list first.
    /// </summary>
    public virtual void OpenWindow<T>(bool isCloseOther)
        where T : IUIWindow
    {
        windowsList.RemoveAll(IsGone);
        if (isCloseOther)
        {
            for (int i = 0; i < windowsList.Count; i++)
            {
                IUIWindow w = windowsList[i];
                if (w.isOpened && w is not T)
                {
                    w.Close();
                }
            }
        }

        for (int i = 0; i < windowsList.Count; i++)
        {
            if (windowsList[i] is T w)
            {
                w.Open();
            }
        }
    }

    /// <summary>Closes every window of type T, open or not, in list order.</summary>
    public virtual void CloseWindow<T>()
        where T : IUIWindow
    {
        for (int i = 0; i < windowsList.Count; i++)
        {
            if (windowsList[i] is T w)
            {
                w.Close();
            }
        }
    }
}
