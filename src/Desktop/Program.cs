/*
 * Parses the command line, then prints the usage, checks the data or runs the game, and returns
 * the process's exit code.
 */
namespace Kestrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // Help was tested first, so it wins over --check-data. Any nonzero result becomes exit
        // code 1.
        if (options.CheckData)
            return Kestrel.Game.DataCheck.Run(new Kestrel.Engine.ResourceStore(DesktopHost.AssetRoot), Console.Out) == 0 ? 0 : 1;
        return DesktopHost.Run(options);
    }
}
