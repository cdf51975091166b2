namespace Hangline.App;

/// <summary>The desktop entry point: parses the command line and starts the game.</summary>
public static class Program
{
    public static int Main(string[] args) { StartupClock.Mark("main"); return CommandLine.Run(args, DesktopApp.Run); }
}
