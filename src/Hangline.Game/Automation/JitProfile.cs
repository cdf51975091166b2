using System.Runtime;

namespace Hangline.Game.Automation;

/// <summary>
/// Background compilation for the short headless commands (play, verify): the runtime records which methods a run
/// compiled and, on the next run, compiles them on another core before they are first called. What precompiled code
/// leaves to the compiler (generic code over the game's own types) then no longer waits on the main thread. The
/// record lives in the user's cache folder and is only a hint: a missing, damaged or unwritable one costs nothing
/// but the speed-up.
/// </summary>
public static class JitProfile
{
    /// <summary>Starts recording (and, when the last run left a record, replaying) the profile named <paramref name="name"/>.</summary>
    public static void Start(string name) => Start(name, CacheFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS()));

    /// <summary><see cref="Start(string)"/> with the folder given; false when it cannot be used (nothing is recorded then).</summary>
    public static bool Start(string name, string? folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // a natively compiled build has no compiler to feed
        if (folder is null || !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return false;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name + ".jitprofile");
        return true;
    }

    /// <summary>
    /// The user's cache folder for the game: <c>$XDG_CACHE_HOME/hangline</c>, else <c>~/.cache/hangline</c>;
    /// <c>%LOCALAPPDATA%\Hangline\cache</c> on Windows, <c>~/Library/Caches/Hangline</c> on macOS; null when there is no home.
    /// </summary>
    public static string? CacheFolder(Func<string, string?> env, bool windows, bool mac)
    {
        static string? Rooted(string? p) => string.IsNullOrWhiteSpace(p) || !Path.IsPathRooted(p) ? null : p;
        if (windows) return Rooted(env("LOCALAPPDATA")) is { } local ? Path.Combine(local, "Hangline", "cache") : null;
        var home = Rooted(env("HOME"));
        if (mac) return home is null ? null : Path.Combine(home, "Library", "Caches", "Hangline");
        // XDG says relative values are invalid and must be ignored.
        if (Rooted(env("XDG_CACHE_HOME")) is { } xdg) return Path.Combine(xdg, "hangline");
        return home is null ? null : Path.Combine(home, ".cache", "hangline");
    }
}
