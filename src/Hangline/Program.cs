using System.CommandLine;
using Hangline.Engine;

namespace Hangline.App;

/// <summary>The desktop entry point: parses the command line and starts the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, logs and event files (default: the user's data folder)." };
        var root = new RootCommand("Hangline — draw a route, ride the pulley, reach the flag.")
        {
            dataDir,
        };
        root.SetAction(parse =>
        {
            var folder = DataFolder.Ensure(DataFolder.Resolve(parse.GetValue(dataDir)));
            Console.WriteLine($"Hangline {new DeviceInfo().version}; data folder {folder}. The window arrives soon.");
            return 0;
        });
        return root.Parse(args).Invoke();
    }
}
