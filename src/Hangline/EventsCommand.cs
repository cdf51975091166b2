using System.CommandLine;
using Hangline.Engine;
using Hangline.Game.Automation.Funnel;

namespace Hangline.App;

/// <summary>"events funnel": where players stall, read from the local event files.</summary>
internal static class EventsCommand
{
    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder whose events/ to read (default: the user's data folder)." };
        var csv = new Option<bool>("--csv") { Description = "Print CSV (level,starts,fails,completes,first_try_wins,skips,hints) instead of a table." };
        var funnel = new Command("funnel", "Per display level: starts, fails, completes, first-try wins, skips and hints, from the local event files.") { dataDir, csv };
        funnel.SetAction(parse => Funnel(parse.GetValue(dataDir), parse.GetValue(csv), Console.Out, Console.Error));
        return new Command("events", "Read the game's local analytics event files.") { funnel };
    }

    internal static int Funnel(string? dataDir, bool csv, TextWriter output, TextWriter errors)
    {
        string folder;
        try { folder = DataFolder.Resolve(dataDir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            errors.WriteLine($"events funnel: --data-dir \"{dataDir}\" is not a usable folder path.");
            return 2;
        }
        if (dataDir is not null && !Directory.Exists(folder))
        {
            errors.WriteLine($"events funnel: --data-dir \"{dataDir}\" does not exist.");
            return 2;
        }
        var report = EventFunnel.Read(folder);
        if (csv) FunnelOutput.Csv(report, output, errors);
        else FunnelOutput.Table(report, output);
        return 0;
    }
}
