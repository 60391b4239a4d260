/*
 * Passes the arguments and console streams to DesignerCli.Run, whose result becomes the exit code.
 */
namespace Roost.DesignerTools;

public static class Program
{
    public static int Main(string[] args) => DesignerCli.Run(args, Console.Out, Console.Error);
}
