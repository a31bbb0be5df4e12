namespace FruitVolley.Game;

/// <summary>State of the game in progress.</summary>
public enum GameState
{
    /// <summary>No level is being played: the main menu, or before the first level load.</summary>
    Ready = 0,
    /// <summary>A level is being played; the launcher shoots only now.</summary>
    Runing = 1,
    /// <summary>The level has ended; fruits reaching the top boundary are cashed in.</summary>
    GameOver = 2,
}
