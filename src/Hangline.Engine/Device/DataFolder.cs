namespace Hangline.Engine;

/// <summary>
/// Where the game keeps its data: <c>settings.json</c>, <c>events/</c> and <c>logs/</c>.
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the settings file inside the data folder.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>Name of the event-log folder inside the data folder.</summary>
    public const string EventsFolderName = "events";

    /// <summary>Name of the engine-log folder inside the data folder.</summary>
    public const string LogsFolderName = "logs";

    /// <summary>
    /// The data folder for this user: <paramref name="overrideDir"/> (from <c>--data-dir</c>) when given,
    /// else <c>$XDG_DATA_HOME/hangline</c>, else <c>~/.local/share/hangline</c>;
    /// <c>%LOCALAPPDATA%\Hangline</c> on Windows. Always an absolute path; nothing is created.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    /// <summary>
    /// <see cref="Resolve(string?)"/> with the environment and the platform passed in.
    /// </summary>
    /// <param name="overrideDir">The <c>--data-dir</c> value, or null.</param>
    /// <param name="env">Reads an environment variable; null or empty means unset.</param>
    /// <param name="windows">Whether to use the Windows layout.</param>
    public static string Resolve(string? overrideDir, Func<string, string?> env, bool windows)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        if (windows)
        {
            var local = NonEmpty(env("LOCALAPPDATA"))
                ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData))
                ?? Path.GetTempPath();
            return Path.Combine(local, "Hangline");
        }

        // XDG says relative values are invalid and must be ignored.
        var xdg = NonEmpty(env("XDG_DATA_HOME"));
        if (xdg != null && Path.IsPathRooted(xdg))
        {
            return Path.GetFullPath(Path.Combine(xdg, "hangline"));
        }

        var home = NonEmpty(env("HOME"))
            ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            ?? Path.GetTempPath();
        return Path.GetFullPath(Path.Combine(home, ".local", "share", "hangline"));
    }

    /// <summary>
    /// Creates <paramref name="dir"/> with its <c>events/</c> and <c>logs/</c> folders and returns its full path.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created (for example, a file is in the way).</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to create the folder.</exception>
    public static string Ensure(string dir)
    {
        var full = Path.GetFullPath(dir);
        Directory.CreateDirectory(full);
        Directory.CreateDirectory(Path.Combine(full, EventsFolderName));
        Directory.CreateDirectory(Path.Combine(full, LogsFolderName));
        return full;
    }

    /// <summary>The settings file of a data folder.</summary>
    public static string SettingsPath(string dir) => Path.Combine(dir, SettingsFileName);

    /// <summary>The event-log folder of a data folder.</summary>
    public static string EventsPath(string dir) => Path.Combine(dir, EventsFolderName);

    /// <summary>The engine-log folder of a data folder.</summary>
    public static string LogsPath(string dir) => Path.Combine(dir, LogsFolderName);

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
