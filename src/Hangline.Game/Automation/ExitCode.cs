namespace Hangline.Game.Automation;

/// <summary>The process exit codes, the same for every command and subcommand.</summary>
public static class ExitCode
{
    /// <summary>Done; for <c>play</c>: won.</summary>
    public const int Done = 0;

    /// <summary><c>play</c>: not won; <c>verify</c> and the other checks: faults found; also an unexpected error.</summary>
    public const int NotWon = 1;

    /// <summary>A bad argument: one sentence on stderr names it.</summary>
    public const int BadArguments = 2;

    /// <summary>No display to open the window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>Something could not be saved (settings, a picture, a file asked for).</summary>
    public const int CouldNotSave = 4;

    /// <summary>A level file is invalid.</summary>
    public const int LevelInvalid = 5;

    /// <summary>The lines for <c>--help</c> and the README.</summary>
    public const string Summary =
        "Exit codes: 0 done (play: won), 1 not won or a check found faults, 2 bad arguments, 3 no display, 4 could not save, 5 a level file is invalid.";
}
