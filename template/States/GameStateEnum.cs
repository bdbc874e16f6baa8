namespace Korvel.GameTemplate;

/// <summary>
/// The flow of a game scene. The numbers are fixed: callers compare states by number (every state up
/// to and including <see cref="Start"/> is a time before the match).
/// </summary>
public enum GameStateEnum
{
    /// <summary>The state holder's initial value; never raised.</summary>
    None = 0,

    /// <summary>The level reload sequence is about to destroy the current level.</summary>
    BeginUnloadingLevel = 1,

    /// <summary>The current level has been destroyed (at the end of this frame).</summary>
    EndUnloadingLevel = 2,

    /// <summary>The next level is about to be loaded.</summary>
    BeginLoadLevel = 3,

    /// <summary>The level has been instantiated; the one parameter is the new <see cref="Level"/>.</summary>
    LevelLoaded = 4,

    /// <summary>The level's own Init has run; the one parameter is the new <see cref="Level"/>.</summary>
    LevelInitialized = 5,

    /// <summary>The level is ready and waits for the player.</summary>
    Start = 6,

    /// <summary>The match is being played.</summary>
    Game = 7,

    /// <summary>Reserved; never raised.</summary>
    BeginGameOver = 8,

    /// <summary>The match has ended.</summary>
    GameOver = 9,

    /// <summary>Reserved; never raised.</summary>
    Pausing = 10,

    /// <summary>Reserved; never raised.</summary>
    Pause = 11,

    /// <summary>Reserved; never raised.</summary>
    UnPausing = 12,
}
