using Korvel.Engine.Diagnostics;
using Korvel.Engine.Events;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Korvel.GameTemplate;

/// <summary>Holds the scene's current <see cref="GameStateEnum"/> and announces every change.</summary>
public class GameState : Behaviour
{
    /// <summary>Write every change (and its parameters, one per line) to the log. Off by default.</summary>
    public bool isDebugLog;

    private GameStateEnum __state;

    /// <summary>
    /// Raised after every change with the new state and its parameters (never null). The main
    /// controller is its only subscriber; copies of this component start without subscribers.
    /// </summary>
    public readonly Event<GameStateEnum, List<object>> OnGameStateChanged = new();

    /// <summary>The current state; None until the first change. Written only by <see cref="SetGameState"/>.</summary>
    public virtual GameStateEnum state => __state;

    /// <summary>The current state.</summary>
    public virtual GameStateEnum GetState() => state;

    /// <summary>True exactly while the state is <see cref="GameStateEnum.Game"/>.</summary>
    public virtual bool isGame => state == GameStateEnum.Game;

    /// <summary>
    /// Sets the state and raises <see cref="OnGameStateChanged"/> synchronously. No transition is
    /// refused; setting the current state again announces it again. Null parameters count as none.
    /// An exception thrown by a subscriber reaches the caller, after the state has changed.
    /// </summary>
    public virtual void SetGameState(GameStateEnum state, List<object>? parameters = null)
    {
        parameters ??= new List<object>();
        __state = state;
        if (isDebugLog)
        {
            Log.Info("OnGameStateChanged: state = " + state.ToString());
            if (parameters.Count > 0)
            {
                Extensions.DebugAll(parameters, false, " ");
            }
        }

        OnGameStateChanged.Raise(state, parameters);
    }
}
