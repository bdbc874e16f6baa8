namespace Korvel.GameTemplate;

/// <summary>A component that the main controller initialises once and tells of the states its lists route to it.</summary>
public interface IController
{
    /// <summary>Called once at scene start, in the main controller's order, before any state reaches this controller.</summary>
    void Init(MainController mainController);

    /// <summary>
    /// Called synchronously for each state change routed to this controller. Returns without waiting
    /// (longer work is started as a coroutine). <paramref name="parameters"/> is never null.
    /// </summary>
    void GameStateChanged(GameStateEnum state, List<object> parameters);
}
