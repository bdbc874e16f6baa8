using System.Collections;
using Korvel.Engine.Coroutines;
using Korvel.Engine.Objects;

namespace Korvel.GameTemplate;

/// <summary>
/// Ends a match as a win or a loss with a sequence that waits a delay of scaled time; the game's
/// controller extends the two sequences. Ignores every state change.
/// </summary>
public class GameOverController : Behaviour, IController
{
    /// <summary>Does nothing.</summary>
    public virtual void Init(MainController mainController)
    {
    }

    /// <summary>Does nothing.</summary>
    public virtual void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
    }

    /// <summary>
    /// Starts <see cref="GameOver_Win"/> for a win and <see cref="GameOver_Lose"/> otherwise (None too)
    /// on this object and returns at once. <paramref name="delay"/> is in scaled seconds.
    /// </summary>
    public virtual void GameOver(GameOverType type, float delay)
        => StartCoroutine(IsWinType(type) ? GameOver_Win(delay) : GameOver_Lose(delay));

    /// <summary>The winning sequence: waits <paramref name="delay"/> scaled seconds (at least one frame).</summary>
    protected virtual IEnumerator GameOver_Win(float delay)
    {
        yield return new WaitForSeconds(delay);
    }

    /// <summary>The losing sequence: waits <paramref name="delay"/> scaled seconds (at least one frame).</summary>
    protected virtual IEnumerator GameOver_Lose(float delay)
    {
        yield return new WaitForSeconds(delay);
    }

    /// <summary>True exactly for <see cref="GameOverType.Win"/>.</summary>
    public virtual bool IsWinType(GameOverType type) => type == GameOverType.Win;

    /// <summary>True exactly for <see cref="GameOverType.Lose"/>.</summary>
    public virtual bool IsLoseType(GameOverType type) => type == GameOverType.Lose;
}
