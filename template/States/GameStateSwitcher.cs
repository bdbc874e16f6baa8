using System.Collections;
using Korvel.Engine.Coroutines;
using Korvel.Engine.Objects;

namespace Korvel.GameTemplate;

/// <summary>A controller that sets a state after a delay. It ignores every state change.</summary>
public class GameStateSwitcher : Behaviour, IController
{
    /// <summary>The main controller, stored by <see cref="Init"/>.</summary>
    protected MainController? mainController;

    /// <inheritdoc />
    public virtual void Init(MainController mainController) => this.mainController = mainController;

    /// <summary>Does nothing.</summary>
    public virtual void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
    }

    /// <summary>
    /// Starts a switch on this object and returns at once: after <paramref name="delay"/> seconds of
    /// real time (or of scaled time) the state is set. Never within this call, even for a delay of 0.
    /// Pending switches cannot be cancelled; they are dropped with this object's deactivation.
    /// </summary>
    public void SetGameState(GameStateEnum state, float delay, bool isRealTime, List<object>? parameters = null)
        => StartCoroutine(SetGameState_Cor(state, delay, isRealTime, parameters));

    /// <summary>The switch itself, to be run inside a caller's own coroutine; waits at least one frame.</summary>
    public IEnumerator SetGameState_Cor(GameStateEnum state, float delay, bool isRealTime, List<object>? parameters = null)
    {
        if (isRealTime)
        {
            yield return new WaitForSecondsRealtime(delay);
        }
        else
        {
            yield return new WaitForSeconds(delay);
        }

        MainController main = mainController
            ?? throw new InvalidOperationException(nameof(GameStateSwitcher) + " on '" + gameObject.GetPath() + "': a switch to " + state.ToString() + " ended before Init.");
        main.SetGameState(state, parameters);
    }
}
