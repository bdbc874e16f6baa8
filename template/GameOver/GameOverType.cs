namespace Korvel.GameTemplate;

/// <summary>How a match ended.</summary>
public enum GameOverType
{
    /// <summary>No result; the game-over sequence treats it as a loss.</summary>
    None = 0,

    /// <summary>The player won.</summary>
    Win = 1,

    /// <summary>The player lost.</summary>
    Lose = 2,
}
