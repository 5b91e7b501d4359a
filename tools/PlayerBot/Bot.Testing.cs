using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.PlayerBot;

/// <summary>What the bot's tests reach: a game held open on the bot's save, so a test can lay out a meadow
/// and watch one of the bot's decisions on it.</summary>
public sealed partial class Bot
{
    /// <summary>Starts the game on the save at the current time and leaves it open; <see cref="CloseGame"/> ends it.</summary>
    internal World OpenGame()
    {
        Boot();
        return World;
    }

    internal void CloseGame() => Close();

    /// <summary>Plays frames for the given seconds without a decision.</summary>
    internal void Wait(double seconds) => Advance(seconds);

    /// <summary>One look at the screen and what the bot does about it.</summary>
    internal void Look() => Decide();

    /// <summary>The upgrades' visit, with the collection and the shop after it whatever their last visit.</summary>
    internal void VisitUpgradesAndShops()
    {
        m_nextShoppingAt = 0;
        Upgrade();
    }

    /// <summary>In release mode (already open): lets <paramref name="pet"/> go as the bot does.</summary>
    internal void LetGoInReleaseMode(AnimalComponent pet) => LetGo(User, Screens.trash, pet);
}
