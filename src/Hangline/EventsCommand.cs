/*
 * Builds the command that tallies how players fare per level from event files on disk. Parsing
 * hands both options and the invocation's own writers to one method, which resolves the folder,
 * reads the events and prints them in one of two formats; the number it returns becomes the exit
 * code.
 */
using System.CommandLine;
using Hangline.Engine;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Funnel;

namespace Hangline.App;

/// <summary>"events funnel": where players stall, read from the local event files.</summary>
internal static class EventsCommand
{
    public static Command Create()
    {
        var dataDir = Cli.Folder("--data-dir", "The data folder whose events/ to read (default: the user's data folder).");
        var csv = Cli.Flag("--csv", "Print CSV (level,starts,fails,completes,first_try_wins,skips,hints) instead of a table.");
        var funnel = new Command("funnel", "Per display level: starts, fails, completes, first-try wins, skips and hints, from the local event files.") { dataDir, csv };
        funnel.SetAction(parse => Funnel(parse.GetValue(dataDir), parse.GetValue(csv), parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return new Command("events", "Read the game's local analytics event files.") { funnel };
    }

    internal static int Funnel(string? dataDir, bool csv, TextWriter output, TextWriter errors)
    {
        var folder = DataFolder.Resolve(dataDir);
        // Only a folder the caller named must exist: without the option, a missing default folder
        // still goes on to the reader instead of ending as a bad argument.
        if (dataDir is not null && !Directory.Exists(folder))
        {
            errors.WriteLine($"events funnel: --data-dir takes a data folder that exists, and \"{dataDir}\" does not.");
            return ExitCode.BadArguments;
        }
        var report = EventFunnel.Read(folder);
        if (csv) FunnelOutput.Csv(report, output, errors);
        else FunnelOutput.Table(report, output);
        return ExitCode.Done;
    }
}
