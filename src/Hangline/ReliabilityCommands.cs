using System.CommandLine;
using System.Globalization;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Reliability;

namespace Hangline.App;

/// <summary>The long reliability runs: "fuzz" (damaged level files), "soak" (many attempts), "monkey" (random input), "crashtest" (kill -9).</summary>
internal static class ReliabilityCommands
{
    public static IEnumerable<Command> Create()
    {
        yield return Fuzz();
    }

    private static Command Fuzz()
    {
        var cases = Cli.Int("--cases", "How many mutated level files to load", 1, 1_000_000, 1000);
        var seed = Cli.Int("--seed", "Seed of the mutations (the same seed gives the same cases)", 0, int.MaxValue, 1);
        var workers = Cli.Int("--workers", "Cases checked at once", 1, 64, Math.Min(6, Environment.ProcessorCount));
        var command = new Command("fuzz", "Load mutated copies of the shipped level files; each must give a clear error or a level that plays, and load within a second. Exit 0 when all do, 1 otherwise.")
        {
            cases, seed, workers,
        };
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var report = LevelFuzzer.Run(parse.GetValue(cases), parse.GetValue(seed), workers: parse.GetValue(workers), progress: output.WriteLine);
            foreach (var f in report.Failures) output.WriteLine(f);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fuzz: {report.Cases} cases, {report.Rejected} rejected with a clear error, {report.Played} loaded and played, {report.Failures.Count} failures; slowest load {report.SlowestLoadSeconds * 1000:0} ms ({report.SlowestCase})"));
            return report.Passed ? ExitCode.Done : ExitCode.NotWon;
        });
        return command;
    }
}
