using Hangline.Engine;

namespace Hangline.Game.Progress;

/// <summary>Removes the saved progress of a data folder (for <c>--reset-progress</c>): the settings file and its copies. Event files and logs stay.</summary>
public static class ProgressReset
{
    /// <summary>Deletes the settings file, its backup and any half-written temp file; returns the paths it removed.</summary>
    /// <exception cref="IOException">A file exists but cannot be removed.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to remove a file.</exception>
    public static IReadOnlyList<string> Run(string dataFolder)
    {
        var settings = DataFolder.SettingsPath(dataFolder);
        var removed = new List<string>();
        foreach (var path in new[] { settings, settings + ".bak", settings + ".tmp" })
        {
            if (!File.Exists(path)) continue;
            File.Delete(path);
            removed.Add(path);
        }

        return removed;
    }

    /// <summary>What to tell the user after <see cref="Run"/>.</summary>
    public static string Describe(string dataFolder, IReadOnlyList<string> removed) => removed.Count == 0
        ? $"No saved progress in {dataFolder}; nothing removed."
        : "Saved progress removed: " + string.Join(", ", removed) + " (event files and logs kept).";
}
