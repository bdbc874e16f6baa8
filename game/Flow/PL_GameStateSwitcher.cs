using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>The game's delayed state switcher; it ignores every state.</summary>
public class PL_GameStateSwitcher : GameStateSwitcher
{
    /// <inheritdoc />
    public override void GameStateChanged(GameStateEnum state, List<object> parameters) => base.GameStateChanged(state, parameters);
}
