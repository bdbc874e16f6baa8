using Korvel.Engine.Objects;

namespace Korvel.Pelmora.Autoplay;

/// <summary>
/// Finds the windows of one game scene once and keeps them; the autoplay brain and the batch runner
/// both ask it, so neither searches the hierarchy every frame.
/// </summary>
internal sealed class MatchWindows
{
    private PL_MainController? main;
    private PL_UIWindow_Start? start;
    private PL_UIWindow_GameOver? gameOver;

    /// <summary>The start window of the scene of <paramref name="mc"/>, or null before the scene has one.</summary>
    public PL_UIWindow_Start? Start(PL_MainController mc)
    {
        Bind(mc);
        if (!start.Exists() && mc.uiController.Exists())
        {
            start = mc.uiController.GetComponentInChildren<PL_UIWindow_Start>(includeInactive: true);
        }

        return start;
    }

    /// <summary>The game-over window of the scene of <paramref name="mc"/>, or null before the scene has one.</summary>
    public PL_UIWindow_GameOver? GameOver(PL_MainController mc)
    {
        Bind(mc);
        if (!gameOver.Exists() && mc.uiController.Exists())
        {
            gameOver = mc.uiController.GetComponentInChildren<PL_UIWindow_GameOver>(includeInactive: true);
        }

        return gameOver;
    }

    /// <summary>True once the game-over window of the scene has opened.</summary>
    public bool IsGameOverOpen(PL_MainController mc) => GameOver(mc) is { isOpened: true };

    private void Bind(PL_MainController mc)
    {
        if (main != mc)
        {
            main = mc;
            start = null;
            gameOver = null;
        }
    }
}
