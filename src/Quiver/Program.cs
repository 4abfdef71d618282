/*
 * Passes the arguments and console writers to GameSession.Run and returns its result as exit code.
 */
namespace Quiver;

public static class Program
{
    public static int Main(string[] args) => Hosting.GameSession.Run(args, Console.Out, Console.Error);
}
