/*
 * Declares the program's options and subcommands and turns a parse into either a window start or a
 * windowless job. Run builds the tree with Create and hands it to CliRunner; the root action then
 * gathers the root options through Read into an AppOptions and passes that to the caller's run
 * delegate, unless --bench-headless was given. The play, verify and forge actions bypass
 * AppOptions and hand their own option values to AutomationCli or ReplayCli. Options are static
 * fields and a value is looked up by its option object, so an option must be added to a command
 * and read through the same field.
 */
using System.CommandLine;
using System.Globalization;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Replays;
using Hangline.Game.Content;
using Hangline.Game.Progress;

namespace Hangline.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public string? DataDir { get; init; }
    public bool Offline { get; init; }
    public bool Demo { get; init; }
    public string? SmokePng { get; init; }
    /// <summary>
    /// Zero means the benchmark was not asked for: Read turns a missing --bench-frames into 0, and
    /// the option's range starts at 1, so a typed value cannot be mistaken for it. BenchIdleSeconds
    /// and BenchLoads follow the same rule.
    /// </summary>
    public int BenchFrames { get; init; }
    public int BenchIdleSeconds { get; init; }
    /// <summary>
    /// The initial values here repeat the defaults given to the matching options below. Read
    /// overwrites them, so they count only for an AppOptions built by hand; change both places
    /// together.
    /// </summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? ShotsDir { get; init; }
    public bool ShotLevels { get; init; }
    public float Supersample { get; init; } = 2f;
    /// <summary>
    /// True when --supersample was typed, even with its default value: Read checks that the
    /// option's result is not implicit. "--supersample 2" gives 2 and true, while leaving it out
    /// gives 2 and false, so Supersample alone cannot tell the two apart.
    /// </summary>
    public bool SupersampleFixed { get; init; }
    /// <summary>
    /// Null when --level is missing, which keeps "no level chosen" apart from any level number.
    /// </summary>
    public int? Level { get; init; }
    public bool ResetProgress { get; init; }
    public string? RecordFile { get; init; }
    public string? ReplayFile { get; init; }
    public string Ads { get; init; } = "always";
    public int AdsSeed { get; init; } = 1;
    public bool BenchFirstFrame { get; init; }
    public int BenchLoads { get; init; }
    /// <summary>
    /// Three nulls mean that no tester switch was given. The middle one has three states in Read:
    /// "on" becomes true, "off" becomes false and a missing option stays null, so leaving the
    /// marker alone differs from removing it.
    /// </summary>
    public TesterSwitches Testers { get; init; } = new(null, null, null);
}

/// <summary>
/// The app's command line. To add an option: make it with one of <see cref="Cli"/>'s kinds (it then checks its
/// value and words its errors like every other option), add it in <see cref="Create"/>, and read it in
/// <see cref="Read"/> (or in your own subcommand's action). Exit codes are <see cref="ExitCode"/>'s.
/// </summary>
public static class CommandLine
{
    public static readonly CliOption<string?> DataDir = Cli.Folder("--data-dir", "Folder for settings, logs and event files (default: the user's data folder).");
    public static readonly CliOption<bool> Offline = Cli.Flag("--offline", "Behave as if the device had no internet connection.");
    public static readonly CliOption<bool> Demo = Cli.Flag("--demo", "Show the renderer's demo scene instead of the game.");
    public static readonly CliOption<string?> Smoke = Cli.OutputFile("--smoke", "Build the first scene, run one second, save the canvas as this PNG, fail if it is blank, exit.", ".png");
    /// <summary>
    /// The int? kinds have no default value, so a missing option arrives as null and Read decides
    /// what that stands for.
    /// </summary>
    public static readonly CliOption<int?> BenchFrames = Cli.OptionalInt("--bench-frames", "Run the demo scene (or --level's scene) for N frames without frame cap, print frame times and bytes per frame, exit", 1, 1_000_000);
    public static readonly CliOption<int?> BenchIdle = Cli.OptionalInt("--bench-idle", "Leave the title screen alone for N seconds shown, then N seconds hidden, and print the CPU the process used (cores on average), exit", 1, 600);
    public static readonly CliOption<int> Width = Cli.Int("--width", "Window width in pixels", 90, 8000, 540);
    public static readonly CliOption<int> Height = Cli.Int("--height", "Window height in pixels", 160, 8000, 960);
    public static readonly CliOption<string?> Shots = Cli.Folder("--shots", "Save a PNG of every sky, ground and interface element into this folder, exit.");
    public static readonly CliOption<bool> ShotLevels = Cli.Flag("--levels", "With --shots: save every level as it opens (level-001.png, ...) and one overview of all of them with their names (levels.png) instead.");
    public static readonly CliOption<float> Supersample = Cli.Float("--supersample", "Canvas pixels per window pixel; without it, up to 2 as far as the frame budget allows", 1f, 3f, 2f);
    /// <summary>
    /// The play command has its own --level in PlayLevel. The two share a name but are separate
    /// objects on separate commands, so each action must read the one its command was given.
    /// </summary>
    public static readonly CliOption<int?> Level = Cli.Level("--level", "Open this level scene after the loading screen; the saved level is left as it is");
    public static readonly CliOption<bool> BenchFirstFrame = Cli.Flag("--bench-first-frame", "Present the first frame, print the start-up times since the process started, exit.");
    /// <summary>
    /// Has no counterpart in AppOptions: the root action in Create handles it before Read is
    /// called.
    /// </summary>
    public static readonly CliOption<bool> BenchHeadless = Cli.Flag("--bench-headless", "Play every level's stored route headless in this one process, print each attempt's game and wall seconds, exit (no window).");
    public static readonly CliOption<int?> BenchLoads = Cli.OptionalInt("--bench-loads", "Open level scenes one after another N times, print the resident memory after 10 and after N loads, exit", 1, 10_000);
    public static readonly CliOption<bool> ResetProgress = Cli.Flag("--reset-progress", "Delete the saved progress and settings (asks nothing, says what it removed), then start.");
    public static readonly CliOption<string?> Record = Cli.OutputFile("--record", "Write this run's input, frame by frame, to a replay file (attach it to a bug report).");
    /// <summary>
    /// The accepted words come from AdProfile.Names. Read replaces a missing value with "always",
    /// so that word has to stay in step with the names there.
    /// </summary>
    public static readonly CliOption<string?> Ads = Cli.Choice("--ads", "How the local video ads behave: every ad loads, none loads, some loads and displays fail, or loads take seconds; default always", AdProfile.Names);
    public static readonly CliOption<int> AdsSeed = Cli.Int("--ads-seed", "Seed of the flaky ads' failures, so a run can be repeated", 0, int.MaxValue, 1);
    public static readonly CliOption<string?> Replay = Cli.InputFile("--replay", "Play a replay file back in the window from the settings it was recorded with (your progress is not touched), then go on live.");

    public static readonly CliOption<string?> Variant = Cli.Choice("--variant", "Store this test variant in the data folder for good (for a tester's --data-dir): B shows victory screen B, A undoes it", "A", "B");
    public static readonly CliOption<string?> VictoryScreenA = Cli.Choice("--victory-screen-a", "Store (on) or remove (off) the marker that makes variant A show victory screen A; stays in the data folder", "on", "off");
    public static readonly CliOption<int?> Gold = Cli.OptionalInt("--gold", "Store this much gold in the data folder (for trying the wardrobes' gold buttons)", 0, 1_000_000_000);

    /// <summary>
    /// The parser does not enforce this flag; PlayCommand passes its value on to
    /// AutomationCli.Play.
    /// </summary>
    private static readonly CliOption<bool> Headless = Cli.Flag("--headless", "Run without a window (required).");
    private static readonly CliOption<int?> PlayLevel = Cli.Level("--level", "The level scene to play");
    /// <summary>
    /// The coordinate limits in the help text come from LevelChoices, so they follow when the
    /// limits change. The invariant culture keeps the numbers written the same way on every
    /// machine's locale.
    /// </summary>
    private static readonly CliOption<string?> Route = Cli.Text("--route", string.Create(CultureInfo.InvariantCulture,
        $"World points of the route, \"x1,y1;x2,y2;…\" (x from {-LevelChoices.MaxAbsX} to {LevelChoices.MaxAbsX}, y from {LevelChoices.MinY} to {LevelChoices.MaxY}), pressed at the first and released at the last; - reads them from standard input."),
        "route points \"x1,y1;x2,y2;…\", or - for standard input", "POINTS");
    private static readonly CliOption<string?> RouteFile = Cli.InputFile("--route-file", "Read the route's points from this file (for routes too long for the command line).");
    private static readonly CliOption<bool> Json = Cli.Flag("--json", "Print the report as JSON.");
    private static readonly CliOption<string?> PlayRecord = Cli.OutputFile("--record", "Write the attempt's input, frame by frame, to a replay file.");
    private static readonly CliOption<string?> PlayReplay = Cli.InputFile("--replay", "Play a replay file back headless (instead of --level and --route) and say whether it still matches its recording.");
    private static readonly CliOption<bool> Difficulty = Cli.Flag("--difficulty", "Run the full check (every character and pulley, jittered and early or late copies of each stored route, casual routes) and print each level's measured difficulty.");
    /// <summary>
    /// Used by both verify and forge, so a change to its range or default affects the two commands.
    /// </summary>
    private static readonly CliOption<int> Workers = Cli.Int("--workers", "Headless games played at once (0: one per core)", 0, 256, 0);
    private static readonly CliOption<string?> PlayDataDir = Cli.Folder("--data-dir", "Use the settings of this folder (default: fresh settings in memory; your saved progress is never touched).");

    /// <summary>Longest route text read from a file or standard input.</summary>
    private const int MaxRouteChars = 16 * 1024 * 1024;

    /// <summary>Parses and runs <paramref name="args"/>; <paramref name="run"/> starts the window with the parsed options.</summary>
    public static int Run(string[] args, Func<AppOptions, int> run, TextWriter? output = null, TextWriter? errors = null) =>
        CliRunner.Run(Create(run), args, output ?? Console.Out, errors ?? Console.Error);

    /// <summary>The root command; <paramref name="run"/> receives the parsed options.</summary>
    public static RootCommand Create(Func<AppOptions, int> run)
    {
        // The exit code summary is part of the description, so the help text shows it; the
        // subcommands built in this class do the same.
        var root = new RootCommand("Hangline — draw a route, ride the pulley, reach the flag.\n" + ExitCode.Summary)
        {
            DataDir, Offline, Demo, Smoke, BenchFrames, BenchIdle, Width, Height, Shots, ShotLevels, Supersample, Level, ResetProgress, Record, Replay,
            Ads, AdsSeed, Variant, VictoryScreenA, Gold,
            BenchFirstFrame, BenchLoads, BenchHeadless,
        };
        // Looks at two options together, which a single option's own check cannot do. "--levels"
        // alone is reported as a parse error, while "--shots out --levels" passes.
        root.Validators.Add(r =>
        {
            if (r.GetValue(ShotLevels) && r.GetValue(Shots) is null)
                r.AddError("--levels goes with --shots: give the folder for the pictures, as in --shots DIR --levels.");
        });
        root.SetAction(parse =>
        {
            // The headless benchmark returns its own exit code and never calls run, so no window
            // opens and the other root options are not read.
            if (!parse.GetValue(BenchHeadless)) return run(Read(parse));
            return StoredRouteTimings.Run(parse.InvocationConfiguration.Output);
        });
        root.Subcommands.Add(PlayCommand());
        root.Subcommands.Add(VerifyCommand());
        root.Subcommands.Add(ForgeCommand());
        root.Subcommands.Add(EventsCommand.Create());
        root.Subcommands.Add(EditCommand.Create());
        root.Subcommands.Add(IconCommand.Create());
        root.Subcommands.Add(SoundsCommand.Create());
        // Create yields several commands here, unlike the single ones above, so they are added in
        // a loop.
        foreach (var command in ReliabilityCommands.Create()) root.Subcommands.Add(command);
        return root;
    }

    /// <summary>"play": one attempt headless with a scripted route, for designers and tools.</summary>
    private static Command PlayCommand()
    {
        var play = new Command("play", "Play a level headless with a scripted route and print the outcome, the events sent and the settings after.\n" + ExitCode.Summary)
        {
            Headless, PlayLevel, Route, RouteFile, PlayDataDir, Json, PlayRecord, PlayReplay,
        };
        // The order of the checks matters: a replay is settled first because it excludes the route
        // options, then a doubled route is refused, and only then is a file or standard input
        // read. A bad combination therefore fails before any input is consumed.
        play.SetAction(parse =>
        {
            var route = parse.GetValue(Route);
            var file = parse.GetValue(RouteFile);
            var errors = parse.InvocationConfiguration.Error;
            if (parse.GetValue(PlayReplay) is { } replay)
            {
                // A replay carries its own level and route, so a second source for either is
                // refused instead of being silently ignored. Recording a replay is refused as
                // well.
                if (route is not null || file is not null || parse.GetValue(PlayLevel) is not null || parse.GetValue(PlayRecord) is not null)
                {
                    errors.WriteLine("play: --replay plays the level and route it recorded; give it without --level, --route, --route-file or --record.");
                    return ExitCode.BadArguments;
                }
                return ReplayCli.Run(replay, parse.GetValue(Json), parse.InvocationConfiguration.Output, errors);
            }
            if (route is not null && file is not null)
            {
                errors.WriteLine("play: give the route once, with --route or with --route-file, not both.");
                return ExitCode.BadArguments;
            }
            // A lone "-" as the route selects standard input; file is null in that case, which is
            // how TryReadRoute knows where to read.
            if (file is not null || route == "-")
            {
                // Replaces route, null or "-" until now, with the text read. On failure
                // TryReadRoute has already printed the reason, so only the exit code is left to
                // return.
                if (!TryReadRoute(file, errors, out route)) return ExitCode.BadArguments;
            }
            // Without --route and --route-file, route is still null here and is passed on as null.
            return AutomationCli.Play(parse.GetValue(PlayLevel), route, parse.GetValue(PlayDataDir),
                parse.GetValue(Json), parse.GetValue(Headless), parse.InvocationConfiguration.Output, errors, parse.GetValue(PlayRecord));
        });
        return play;
    }

    /// <summary>
    /// Reads the route text from file, or from standard input when file is null. It returns false
    /// with route null after writing one message to errors; empty input succeeds with an empty
    /// string.
    /// </summary>
    private static bool TryReadRoute(string? file, TextWriter errors, out string? route)
    {
        route = null;
        var option = file is null ? "--route -" : "--route-file";
        try
        {
            using var reader = file is null ? Console.In : new StreamReader(file);
            // One char more than the limit, so that too long can be told from exactly full:
            // 16,777,216 chars read are accepted, while 16,777,217 mean there was more than
            // allowed.
            var buffer = new char[MaxRouteChars + 1];
            // ReadBlock goes on until the buffer is full or the input ends. A plain Read may
            // return early with part of a piped route, which would then be cut short unnoticed.
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            if (n > MaxRouteChars)
            {
                errors.WriteLine($"play: {option} takes at most {MaxRouteChars / (1024 * 1024)} MB of route points.");
                return false;
            }
            // Trimming drops the line break that files and piped commands usually end with, so it
            // does not reach the route parser.
            route = new string(buffer, 0, n).Trim();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"play: {option} could not be read: {e.Message}");
            return false;
        }
    }

    /// <summary>"verify": replays every level's stored route and lists the levels that do not win.</summary>
    private static Command VerifyCommand()
    {
        var verify = new Command("verify", "Replay every level's stored winning route headless and check that no generic route wins past the first lessons; list the levels that fail.\n" + ExitCode.Summary)
        {
            Json, Difficulty, Workers,
        };
        verify.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            // Relaunches only when the report goes to the real console. A caller that gave Run its
            // own writer stays in this process, and its report goes to that writer.
            if (output == Console.Out)
            {
                // A value is the exit code of a finished relaunch and becomes this command's own;
                // null means to carry on and verify here.
                if (BudgetedRelaunch.Run() is { } exit) return exit;
            }
            return AutomationCli.Verify(parse.GetValue(Json), output, parse.GetValue(Difficulty), parse.GetValue(Workers));
        });
        return verify;
    }

    private static readonly CliOption<int> ForgeFrom = Cli.Int("--from", "First level to write", 1, 999, 11);
    private static readonly CliOption<int> ForgeTo = Cli.Int("--to", "Last level to write", 1, 999, 100);
    private static readonly CliOption<int> ForgeSeed = Cli.Int("--seed", "Seed of the composition and the search", 0, int.MaxValue, 1);
    private static readonly CliOption<string?> ForgeFolder = Cli.Folder("--out", "Level folder to write into (required; e.g. content/levels of the source tree).");
    private static readonly CliOption<bool> ForgeOverwrite = Cli.Flag("--overwrite", "Replace level files that exist (default: leave them alone).");
    private static readonly CliOption<bool> ForgeMend = Cli.Flag("--mend", "Keep the written levels and wall off the generic routes that win them, around their stored routes.");

    private static readonly CliOption<bool> ForgeReroute = Cli.Flag("--reroute", "Keep the written levels' layouts and give those whose stored route is unfair (loses pressed a little late, with a character or pulley, or drawn slightly off) a new one.");

    /// <summary>
    /// Passed on as plain text; the LO-HI form is not taken apart in this class.
    /// </summary>
    private static readonly CliOption<string?> ForgeBand = Cli.Text("--band", "Keep a level only when its measured difficulty (as verify --difficulty prints it) falls in LO-HI, for instance 55-62.", "LO-HI", "LO-HI");

    /// <summary>"forge": the designers' level generator.</summary>
    private static Command ForgeCommand()
    {
        var forge = new Command("forge", "Compose, solve and check levels, writing each with its winning route (a designer's tool).\n" + ExitCode.Summary)
        {
            ForgeFrom, ForgeTo, ForgeSeed, ForgeFolder, ForgeOverwrite, ForgeMend, ForgeReroute, ForgeBand, Workers,
        };
        // The arguments follow Forge's parameter order, not the order of the list above. From, to
        // and seed are all ints, and mend and reroute both bools, so swapping them would still
        // compile.
        forge.SetAction(parse => AutomationCli.Forge(parse.GetValue(ForgeFolder), parse.GetValue(ForgeFrom), parse.GetValue(ForgeTo),
            parse.GetValue(ForgeSeed), parse.GetValue(ForgeOverwrite), parse.GetValue(Workers),
            parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error, parse.GetValue(ForgeMend), parse.GetValue(ForgeReroute),
            parse.GetValue(ForgeBand)));
        return forge;
    }

    /// <summary>Deletes the saved progress; called only once the window can open and the data folder is usable.</summary>
    public static bool Reset(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            // The inner Run does the deleting before Describe words its result, so the message
            // appears only after the reset went through. If Run throws, nothing is written to
            // output.
            output.WriteLine(ProgressReset.Describe(folder, ProgressReset.Run(folder)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // File, permission and bad path errors become a message and false, leaving the caller
            // to decide whether to start; other exceptions pass through.
            errors.WriteLine($"Hangline could not reset its progress: {e.Message}");
            return false;
        }
    }

    /// <summary>The options of a parse result.</summary>
    public static AppOptions Read(ParseResult parse) => new()
    {
        DataDir = parse.GetValue(DataDir),
        Offline = parse.GetValue(Offline),
        Demo = parse.GetValue(Demo),
        SmokePng = parse.GetValue(Smoke),
        BenchFrames = parse.GetValue(BenchFrames) ?? 0,
        BenchIdleSeconds = parse.GetValue(BenchIdle) ?? 0,
        Width = parse.GetValue(Width),
        Height = parse.GetValue(Height),
        ShotsDir = parse.GetValue(Shots),
        ShotLevels = parse.GetValue(ShotLevels),
        Supersample = parse.GetValue(Supersample),
        SupersampleFixed = parse.GetResult(Supersample) is { Implicit: false },
        Level = parse.GetValue(Level),
        ResetProgress = parse.GetValue(ResetProgress),
        RecordFile = parse.GetValue(Record),
        ReplayFile = parse.GetValue(Replay),
        Ads = parse.GetValue(Ads) ?? "always",
        AdsSeed = parse.GetValue(AdsSeed),
        BenchFirstFrame = parse.GetValue(BenchFirstFrame),
        BenchLoads = parse.GetValue(BenchLoads) ?? 0,
        Testers = new TesterSwitches(parse.GetValue(Variant), parse.GetValue(VictoryScreenA) is { } a ? a == "on" : null, parse.GetValue(Gold)),
    };
}
