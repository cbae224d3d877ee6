/*
 * Starts StartupProfile before the command line runs, whose result becomes the exit code.
 */
namespace PetHost.App;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupProfile.Start(args, AppContext.BaseDirectory);
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
