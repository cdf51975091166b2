namespace Hangline.App;

/// <summary>The desktop entry point: parses the command line and starts the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // first of all: a game's physics then plays the same in every run (replays, routes found by the solver)
        Hangline.Engine.ProcessHashSeed.Pin();
        StartupClock.Mark("main");
        return CommandLine.Run(args, DesktopApp.Run);
    }
}
