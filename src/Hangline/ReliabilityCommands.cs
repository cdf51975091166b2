/*
 * Builds the commands that put the game through long automated checks and turn each result into
 * printed lines and an exit code. Four of them go through Checking, which wires options to an
 * action, and end in Report, which prints the outcome and picks the code. The crash check makes a
 * temporary folder, runs its three drills there in a fixed order and restores permissions before
 * deleting it. The fifth command is the game process for that check, so it skips both helpers and
 * hands its folder straight to FlushingRun.
 */
using System.CommandLine;
using System.Globalization;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Reliability;

namespace Hangline.App;

/// <summary>The long reliability runs: "fuzz" (damaged level files), "soak" (many attempts), "monkey" (random input), "crashtest" (kill -9).</summary>
internal static class ReliabilityCommands
{
    /// <summary>
    /// An iterator: nothing is built until the caller enumerates, and a second enumeration would
    /// build fresh Command and option objects.
    /// </summary>
    public static IEnumerable<Command> Create()
    {
        yield return Fuzz();
        yield return SoakCommand();
        yield return MonkeyCommand();
        yield return CrashTest();
        yield return FlushingRunCommand();
    }

    private static Command SoakCommand()
    {
        // The three numbers are the lowest value, the highest value and the default. The option
        // object is also the key for reading the parsed value in the action, so the same instance
        // must be added to the command and captured by the lambda.
        var attempts = Cli.Int("--attempts", "How many attempts, spread over every level, character and pulley", 1, 10_000_000, 10_000);
        var seed = Seed("Seed of the random routes and taps");
        var workers = Workers("Games played at once", 6);
        return Checking("soak", "Play many headless attempts (stored and random routes, panels, rewarded videos) and check for faults, bodies that are not finite, attempts that never end and memory growth. Exit 0 when clean, 1 otherwise.",
            [attempts, seed, workers], (parse, output) =>
            {
                var r = Soak.Run(parse.GetValue(attempts), parse.GetValue(seed), parse.GetValue(workers), output.WriteLine);
                // The panel and reward lines walk the fixed name lists, so one that never came up
                // still prints with a 0 and shows as a gap in coverage. Heap figures are bytes
                // divided by 1048576, and the invariant culture keeps a point as the decimal mark
                // on every machine.
                return Report(output, r.Failures, r.Passed,
                    "panels shown: " + Counts(Soak.Panels, r.PanelsSeen),
                    "rewards paid: " + Counts(Soak.Rewards, r.RewardsPaid),
                    string.Create(CultureInfo.InvariantCulture,
                        $"soak: {r.Attempts} attempts ({r.Won} won, {r.Died} died, {r.Failed} failed, the rest reset), {r.ControlsTapped} taps on controls, {r.VideosWatched} videos; heap {r.MemoryAfterWarmUp / 1048576.0:0.0} MB after warm-up, {r.MemoryAtEnd / 1048576.0:0.0} MB at the end; handles {r.HandlesAfterWarmUp} then {r.HandlesAtEnd}; {r.Failures.Count} failures"));
            });
    }

    private static Command MonkeyCommand()
    {
        var frames = Cli.Int("--frames", "How many frames of random input, over all workers", 600, 100_000_000, 100_000);
        var seed = Seed("Seed of the random input");
        var workers = Workers("Games played at once", 4);
        return Checking("monkey", "Random taps and drags over every screen under every ad profile, checking after each frame that the game never faults or locks up, gold never goes negative and the store stays valid. Exit 0 when clean, 1 otherwise.",
            [frames, seed, workers], (parse, output) =>
            {
                var r = Monkey.Run(parse.GetValue(frames), parse.GetValue(seed), parse.GetValue(workers), output.WriteLine);
                // Only the names of the screens are printed, not their counts. Ordinal sorting
                // gives two runs that saw the same screens the same line, whatever order the
                // dictionary holds them in.
                return Report(output, r.Failures, r.Passed,
                    "screens shown: " + string.Join(", ", r.ScreensSeen.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key)),
                    string.Create(CultureInfo.InvariantCulture,
                        $"monkey: {r.Frames} frames, {r.Taps} taps ({r.ControlTaps} on controls), {r.Drags} drags, {r.Videos} videos, {r.LevelsVisited} levels; {r.Failures.Count} failures"));
            });
    }

    /// <summary>A long check: its options, and an action that runs it and says whether everything held (exit 0) or not (1).</summary>
    private static Command Checking(string name, string description, Option[] options, Func<ParseResult, TextWriter, int> run)
    {
        // The writer comes from the invocation's configuration and not from Console, so whoever
        // invokes the command can redirect its output.
        var command = new Command(name, description);
        foreach (var option in options) command.Options.Add(option);
        command.SetAction(parse => run(parse, parse.InvocationConfiguration.Output));
        return command;
    }

    /// <summary>Lists the failures, then the summary lines, and gives the exit code.</summary>
    private static int Report(TextWriter output, IEnumerable<string> failures, bool passed, params string[] summary)
    {
        // Failures go first so that the summary stays at the end of a long listing. The exit code
        // follows the passed flag alone; the number of failures printed here does not affect it.
        foreach (var f in failures) output.WriteLine(f);
        foreach (var line in summary) output.WriteLine(line);
        return passed ? ExitCode.Done : ExitCode.NotWon;
    }

    private static CliOption<int> Seed(string description) => Cli.Int("--seed", description, 0, int.MaxValue, 1);

    /// <summary>
    /// The default is the smaller of the given limit and the processor count: with a limit of 6, a
    /// 4-core machine starts 4 workers and a 16-core machine 6. An explicit value may go up to 64
    /// whatever the machine has.
    /// </summary>
    private static CliOption<int> Workers(string description, int most) =>
        Cli.Int("--workers", description, 1, 64, Math.Min(most, Environment.ProcessorCount));

    /// <summary>
    /// Names missing from the dictionary count as 0, and the order is that of the name list.
    /// </summary>
    private static string Counts(IEnumerable<string> names, IReadOnlyDictionary<string, int> counts) =>
        string.Join(", ", names.Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} {counts.GetValueOrDefault(n)}")));

    private static Command CrashTest()
    {
        var kills = Cli.Int("--kills", "How many times to kill the game with SIGKILL", 1, 100_000, 200);
        var seed = Seed("Seed of the kill moments");
        return Checking("crashtest", "Kill the game with SIGKILL at random moments and check settings.json each time; then starve it of writes (read-only folder, full disk) and check it keeps playing and saves again. Exit 0 when every check holds, 1 otherwise.",
            [kills, seed], (parse, output) =>
            {
                // Checked before anything is created, so a refusal leaves no temporary folder
                // behind. It also keeps the Unix file mode calls below off Windows, where they are
                // not supported.
                if (OperatingSystem.IsWindows())
                {
                    parse.InvocationConfiguration.Error.WriteLine("crashtest: needs a Unix system (it kills the game with SIGKILL).");
                    return ExitCode.BadArguments;
                }
                var root = Directory.CreateTempSubdirectory("hangline-crash-").FullName;
                var drill = new CrashDrill(output, parse.GetValue(seed));
                // Assigned inside the try and read after the finally: if a drill throws, the
                // exception leaves the method once the cleanup is done, and the summary is never
                // reached.
                string readOnly, fullDisk;
                try
                {
                    drill.KillRepeatedly(Path.Combine(root, "kills"), parse.GetValue(kills));
                    readOnly = ReadOnlyFolder(drill, root);
                    fullDisk = FullDisk(drill, root);
                }
                finally
                {
                    // A drill that throws halfway can leave folders without write permission, and
                    // entries cannot be deleted from such a folder. The owner's rights are
                    // therefore given back first, from the root downwards, before the recursive
                    // delete.
                    File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories))
                        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    // The delete is best effort: leftovers in the temporary folder must not
                    // replace the result of the drills with an exception.
                    try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                }
                // Report gets an empty failure list, so it prints just the summary with the count.
                // The drill holds the output writer itself, and its own failure list decides the
                // exit code.
                return Report(output, [], drill.Failures.Count == 0, string.Create(CultureInfo.InvariantCulture,
                    $"crashtest: {drill.Kills} kills; read-only folder {readOnly}; full disk {fullDisk}; {drill.Failures.Count} failures"));
            });
    }

    /// <summary>Takes write permission from the data folder while the game plays. Root ignores modes, so the game then runs as nobody.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string ReadOnlyFolder(CrashDrill drill, string root)
    {
        var folder = Path.Combine(root, "read-only");
        // The subfolders are made up front because nothing can be created in the data folder once
        // its write permission is gone.
        foreach (var dir in new[] { folder, Path.Combine(folder, "logs"), Path.Combine(folder, "events") }) Directory.CreateDirectory(dir);
        const UnixFileMode all = (UnixFileMode)0x1FF, readOnly = (UnixFileMode)0x16D; // 0777, 0555
        // Tried out rather than read from the user's name: what matters is whether taking write
        // permission away has any effect on this process.
        bool asNobody = ModesIgnored(root);
        if (asNobody)
        {
            // A skip adds nothing to the drill's failures, so crashtest can still exit 0; the
            // reason shows in the summary line.
            if (!CrashDrill.Tool("setpriv", "--version")) return "skipped (running as root without setpriv)";
            // The temporary root is created with access for its owner only, so another user could
            // not even pass through it to the data folder.
            File.SetUnixFileMode(root, (UnixFileMode)0x1ED); // 0755, so nobody can reach the folder
            foreach (var dir in new[] { folder, Path.Combine(folder, "logs"), Path.Combine(folder, "events") }) File.SetUnixFileMode(dir, all);
        }
        // The first action starves the game, the second lets it write again. Only the top folder
        // changes mode: files can no longer be created, renamed or deleted directly in it, while
        // logs and events keep their own permissions.
        drill.StarveWrites("read-only folder", folder, () => File.SetUnixFileMode(folder, readOnly), () => File.SetUnixFileMode(folder, all), asNobody);
        return asNobody ? "checked (game run as nobody)" : "checked";
    }

    /// <summary>Fills a small tmpfs under the game while it plays, then frees it.</summary>
    private static string FullDisk(CrashDrill drill, string root)
    {
        // The using unmounts the disk when this method returns, which is before CrashTest's
        // cleanup walks and deletes the root that contains the mount point.
        using var disk = CrashDrill.Tmpfs.TryMount(Path.Combine(root, "full"), 8192);
        if (disk is null) return "skipped (no tmpfs can be mounted here)";
        var filler = Path.Combine(disk.Path, "filler");
        // The filler lives on the same small disk as the game's data, so its growth takes the
        // space the game needs and deleting it gives that space back.
        drill.StarveWrites("full disk", disk.Path, () => Fill(filler), () => File.Delete(filler));
        return "checked";
    }

    /// <summary>
    /// Writes 64 KB blocks until the system refuses one. The endless loop has no other way out than
    /// an exception, and the filler stays on disk afterwards, keeping it full until the caller
    /// deletes it.
    /// </summary>
    private static void Fill(string path)
    {
        var block = new byte[64 * 1024];
        try
        {
            // A buffer size of 1 turns FileStream's own buffering off, so each block goes to the
            // system at once and a full disk shows up in Write, inside the loop.
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // The disk is full: that is the point.
        }
    }

    /// <summary>
    /// Finds out whether this process can write where the mode forbids it, as root can: it makes a
    /// folder without write permission and tries to create a file in it. Success means modes are
    /// ignored; a refusal means they hold. Other errors pass to the caller.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool ModesIgnored(string root)
    {
        var probe = Directory.CreateDirectory(Path.Combine(root, "probe")).FullName;
        File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(probe, "x"), "x");
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            // Runs on both results. Write permission has to come back first, or an ordinary user
            // could not clear a probe folder that holds a file.
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, true);
        }
    }

    /// <summary>The game side of crashtest (hidden): wins level after level until killed, announcing every flush.</summary>
    private static Command FlushingRunCommand()
    {
        var dataDir = Cli.Folder("--data-dir", "The data folder to play in.");
        var command = new Command("flushing-run", "The game under crashtest: plays level after level headless, saying each state it flushes.") { dataDir };
        command.Hidden = true;
        // Without a data folder the command stops with BadArguments and does not fall back to some
        // other folder, so it cannot play in a player's real one.
        command.SetAction(parse => parse.GetValue(dataDir) is { } dir
            ? FlushingRun.Run(dir, parse.InvocationConfiguration.Output)
            : ExitCode.BadArguments);
        return command;
    }

    private static Command Fuzz()
    {
        var cases = Cli.Int("--cases", "How many mutated level files to load", 1, 1_000_000, 1000);
        var seed = Seed("Seed of the mutations (the same seed gives the same cases)");
        var workers = Workers("Cases checked at once", 6);
        return Checking("fuzz", "Load mutated copies of the shipped level files; each must give a clear error or a level that plays, and load within a second. Exit 0 when all do, 1 otherwise.",
            [cases, seed, workers], (parse, output) =>
            {
                // The slowest load is kept in seconds and printed in whole milliseconds, so 0.25
                // becomes 250 ms, along with the case that caused it.
                var report = LevelFuzzer.Run(parse.GetValue(cases), parse.GetValue(seed), workers: parse.GetValue(workers), progress: output.WriteLine);
                return Report(output, report.Failures, report.Passed, string.Create(CultureInfo.InvariantCulture,
                    $"fuzz: {report.Cases} cases, {report.Rejected} rejected with a clear error, {report.Played} loaded and played, {report.Failures.Count} failures; slowest load {report.SlowestLoadSeconds * 1000:0} ms ({report.SlowestCase})"));
            });
    }
}
