namespace Kestrel.Game;

/// <summary>What the game is doing (held in <see cref="IScreenOwner.Status"/>).</summary>
public enum GAMESTATUS
{
    /// <summary>Before the main screen first becomes active.</summary>
    NONE = 0,
    /// <summary>The main screen is active.</summary>
    MAIN = 1,
    /// <summary>A battle runs (from its set-up, and again after a continue).</summary>
    GAME = 2,
    /// <summary>Not set by the game.</summary>
    WAIT = 3,
    /// <summary>The battle was won.</summary>
    CLEAR = 4,
    /// <summary>The battle was lost.</summary>
    FAIL = 5,
}
