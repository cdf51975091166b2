using System.CommandLine;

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
    public static readonly Option<float> Supersample = new("--supersample") { Description = "Canvas pixels per window pixel (1 to 3).", DefaultValueFactory = _ => 2f };

    /// <summary>The root command; <paramref name="run"/> receives the parsed options.</summary>
    public static RootCommand Create(Func<AppOptions, int> run)
    {
        var root = new RootCommand("Hangline — draw a route, ride the pulley, reach the flag.")
        {
            DataDir, Offline, Demo, Smoke, BenchFrames, Width, Height, Shots, Supersample,
        };
        root.SetAction(parse => run(Read(parse)));
        return root;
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
    };
}
