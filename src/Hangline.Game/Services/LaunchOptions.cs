using Hangline.Engine;

namespace Hangline.Game.Services;

/// <summary>Choices made on the command line for this run.</summary>
public sealed class LaunchOptions
{
    /// <summary>Build index the loading screen opens instead of the saved level (designers); the stored "Level" is not changed by it.</summary>
    public int? LevelOverride { get; init; }

    /// <summary>The options of the game running on this thread (none set when nothing registered them).</summary>
    public static LaunchOptions Current => GameContext.Current.Services.Get<LaunchOptions>() ?? None;

    /// <summary>No options.</summary>
    public static readonly LaunchOptions None = new();

    /// <summary>Registers the options for a game.</summary>
    public static void Register(GameContext ctx, LaunchOptions options) => ctx.Services.Set(options);
}
