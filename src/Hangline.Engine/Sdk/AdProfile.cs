namespace Hangline.Engine.Sdk;

/// <summary>
/// How the local mediation stand-in behaves: its delays, how often loads and displays fail and how long a video
/// runs. Random outcomes come from <see cref="Seed"/>, so a run can be repeated.
/// </summary>
public sealed record AdProfile
{
    /// <summary>Names accepted on the command line, in the order of the help text.</summary>
    public static readonly string[] Names = ["always", "never", "flaky", "slow"];

    /// <summary>The profile's name.</summary>
    public string Name { get; init; } = "always";

    /// <summary>Seconds from starting initialisation to ready.</summary>
    public double InitSeconds { get; init; } = 1;

    /// <summary>Shortest and longest seconds a load takes.</summary>
    public (double Min, double Max) LoadSeconds { get; init; } = (1.5, 1.5);

    /// <summary>Share of loads that fill (0 to 1).</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Share of shows that fail to display (0 to 1).</summary>
    public double DisplayFailRate { get; init; }

    /// <summary>Length of a video in seconds.</summary>
    public double VideoSeconds { get; init; } = 15;

    /// <summary>Seconds into the video after which it may be closed early.</summary>
    public double CloseAfterSeconds { get; init; } = 5;

    /// <summary>Seconds the end card stays after the video before the ad closes itself.</summary>
    public double EndCardSeconds { get; init; } = 4;

    /// <summary>Revenue of one impression in US dollars, before the random spread.</summary>
    public double RevenueUsd { get; init; } = 0.0125;

    /// <summary>Seed of the random outcomes.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Every load fills at once and every video shows.</summary>
    public static AdProfile Always => new();

    /// <summary>No load ever fills.</summary>
    public static AdProfile Never => new() { Name = "never", LoadSeconds = (2, 2), FillRate = 0 };

    /// <summary>Some loads fail and some displays fail, with error codes.</summary>
    public static AdProfile Flaky => new() { Name = "flaky", LoadSeconds = (1, 3), FillRate = 0.5, DisplayFailRate = 0.3 };

    /// <summary>Everything works, but loads take several seconds.</summary>
    public static AdProfile Slow => new() { Name = "slow", InitSeconds = 3, LoadSeconds = (6, 8) };

    /// <summary>The profile of a name (case-insensitive), or null for an unknown name.</summary>
    public static AdProfile? FromName(string? name, int seed = 1)
    {
        var p = name?.Trim().ToLowerInvariant() switch
        {
            "always" => Always,
            "never" => Never,
            "flaky" => Flaky,
            "slow" => Slow,
            _ => null,
        };
        return p is null ? null : p with { Seed = seed };
    }
}
