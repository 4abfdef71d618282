/*
 * Runs the session and returns its exit code.
 */
namespace Quiver;

public static class Program
{
    public static int Main(string[] args)
    {
        // Comes first because Console.Out binds its stream on first use.
        Hosting.WindowsConsole.AttachToParent(args);
        return Hosting.GameSession.Run(args, Console.Out, Console.Error);
    }
}
