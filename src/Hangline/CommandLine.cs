using System.CommandLine;
using Hangline.Engine;
using Hangline.Game.Automation;
using Hangline.Game.Progress;

namespace Hangline.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public string? DataDir { get; init; }
    public bool Offline { get; init; }
    public bool Demo { get; init; }
    public string? SmokePng { get; init; }
    public int BenchFrames { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? ShotsDir { get; init; }
    public float Supersample { get; init; } = 2f;
    public bool SupersampleFixed { get; init; }
    public int? Level { get; init; }
    public bool ResetProgress { get; init; }
}

/// <summary>
/// The app's command line. Add options here: declare the option, add it in <see cref="Create"/>, and read it in
/// <see cref="Read"/> (or in your own subcommand's action).
/// </summary>
public static class CommandLine
{
    public static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for settings, logs and event files (default: the user's data folder)." };
    public static readonly Option<bool> Offline = new("--offline") { Description = "Behave as if the device had no internet connection." };
    public static readonly Option<bool> Demo = new("--demo") { Description = "Show the renderer's demo scene instead of the game." };
    public static readonly Option<string?> Smoke = new("--smoke") { Description = "Build the first scene, run one second, save the canvas as this PNG, fail if it is blank, exit." };
    public static readonly Option<int> BenchFrames = new("--bench-frames") { Description = "Run the demo scene for N frames without frame cap, print p50/p95 frame time and bytes per frame, exit." };
    public static readonly Option<int> Width = new("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 540 };
    public static readonly Option<int> Height = new("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 960 };
    public static readonly Option<string?> Shots = new("--shots") { Description = "Save a PNG of every sky, ground and interface element into this folder, exit." };
    public static readonly Option<float> Supersample = new("--supersample") { Description = "Canvas pixels per window pixel (1 to 3); without it, up to 2 as far as the frame budget allows.", DefaultValueFactory = _ => 2f };
    public static readonly Option<int?> Level = new("--level") { Description = "Open this level scene (build index) after the loading screen; the saved level is left as it is." };
    public static readonly Option<bool> ResetProgress = new("--reset-progress") { Description = "Delete the saved progress and settings (asks nothing, says what it removed), then start." };

    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (required)." };
    private static readonly Option<int?> PlayLevel = new("--level") { Description = "The level scene to play (build index)." };
    private static readonly Option<string?> Route = new("--route") { Description = "World points of the route, \"x1,y1;x2,y2;…\", pressed at the first and released at the last." };
    private static readonly Option<bool> Json = new("--json") { Description = "Print the report as JSON." };
    private static readonly Option<string?> PlayDataDir = new("--data-dir") { Description = "Use the settings of this folder (default: fresh settings in memory; your saved progress is never touched)." };

    /// <summary>The root command; <paramref name="run"/> receives the parsed options.</summary>
    public static RootCommand Create(Func<AppOptions, int> run)
    {
        var root = new RootCommand("Hangline — draw a route, ride the pulley, reach the flag.")
        {
            DataDir, Offline, Demo, Smoke, BenchFrames, Width, Height, Shots, Supersample, Level, ResetProgress,
        };
        root.SetAction(parse =>
        {
            var options = Read(parse);
            if (options.ResetProgress && !Reset(options.DataDir)) return 2;
            return run(options);
        });
        root.Subcommands.Add(PlayCommand());
        root.Subcommands.Add(VerifyCommand());
        root.Subcommands.Add(EventsCommand.Create());
        return root;
    }

    /// <summary>"play": one attempt headless with a scripted route, for designers and tools.</summary>
    private static Command PlayCommand()
    {
        var play = new Command("play", "Play a level headless with a scripted route and print the outcome, the events sent and the settings after.")
        {
            Headless, PlayLevel, Route, PlayDataDir, Json,
        };
        play.SetAction(parse => AutomationCli.Play(parse.GetValue(PlayLevel), parse.GetValue(Route), parse.GetValue(PlayDataDir),
            parse.GetValue(Json), parse.GetValue(Headless), Console.Out, Console.Error));
        return play;
    }

    /// <summary>"verify": replays every level's stored route and lists the levels that do not win.</summary>
    private static Command VerifyCommand()
    {
        var verify = new Command("verify", "Replay every level's stored winning route headless; list the levels that do not win.") { Json };
        verify.SetAction(parse => AutomationCli.Verify(parse.GetValue(Json), Console.Out));
        return verify;
    }

    private static bool Reset(string? dataDir)
    {
        try
        {
            var folder = DataFolder.Resolve(dataDir);
            Console.WriteLine(ProgressReset.Describe(folder, ProgressReset.Run(folder)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Hangline could not reset its progress: {e.Message}");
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
        BenchFrames = Math.Max(0, parse.GetValue(BenchFrames)),
        Width = Math.Clamp(parse.GetValue(Width), 90, 8000),
        Height = Math.Clamp(parse.GetValue(Height), 160, 8000),
        ShotsDir = parse.GetValue(Shots),
        Supersample = Math.Clamp(parse.GetValue(Supersample), 1f, 3f),
        SupersampleFixed = parse.GetResult(Supersample) is { Implicit: false },
        Level = parse.GetValue(Level),
        ResetProgress = parse.GetValue(ResetProgress),
    };
}
