using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>How a host starts the game: registers scenes, templates and assets in a world, then loads the first scene.</summary>
public static class GameApp
{
    public const string Title = "Petforge Meadow";
    public const string FirstScene = "Logo";

    /// <summary>Registers everything the game needs in <paramref name="world"/>.</summary>
    public static void Install(World world)
    {
        GameScenes.Register(world);
    }

    /// <summary>Installs and loads the first scene, with the world's services as they stand
    /// (tests register theirs; <see cref="Run"/> registers the real ones).</summary>
    public static void Start(World world)
    {
        Install(world);
        world.LoadSceneNow(FirstScene);
    }

    /// <summary>Starts the whole game: every start-up step connected to its subsystem, then the first scene.</summary>
    public static void Run(World world)
    {
        GameWiring.Register(world);
        Start(world);
    }
}
