using Roost.Game.App;
using Roost.Platform.RaylibBackend;

namespace Roost.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(RaylibHostOptions.Usage);
            return 0;
        }
        var options = RaylibHostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Roost: " + error);
            Console.Error.WriteLine(RaylibHostOptions.Usage);
            return 2;
        }
        // Scenes are registered with the engine, so the game is configured once the host has made it.
        return RaylibHost.Run(options, GameEntry.Configure, GameEntry.FirstScene);
    }
}
