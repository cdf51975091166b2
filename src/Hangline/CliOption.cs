using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Hangline.App;

/// <summary>An option that knows, in words, what it accepts, so every error about it can say so.</summary>
public interface ICliOption
{
    /// <summary>What the option takes, as it completes "--name takes …" (for example "a whole number from 1 to 100").</summary>
    string Accepts { get; }
}

/// <inheritdoc cref="ICliOption"/>
public sealed class CliOption<T> : Option<T>, ICliOption
{
    public CliOption(string name, string accepts, string description) : base(name)
    {
        Accepts = accepts;
        Description = description;
    }

    /// <inheritdoc/>
    public string Accepts { get; }
}

/// <summary>
/// The option kinds of the command line. Each checks its value while parsing and refuses a bad one with one plain
/// sentence that names the option and what it accepts; nothing is clamped or silently replaced. New options should be
/// made here, so they read and fail the same way as the others.
/// </summary>
public static class Cli
{
    /// <summary>The highest level scene a player can open: the highest level file beside the game (a designer's new level included).</summary>
    public static int LastLevel => lastLevel.Value;

    private static readonly Lazy<int> lastLevel = new(() =>
    {
        var files = Hangline.Game.Scenes.GameBuild.LevelFiles(Hangline.Game.Content.LevelLoader.DefaultFolder).Count;
        return files > 0 ? files : 100;
    });

    /// <summary>A switch without a value.</summary>
    public static CliOption<bool> Flag(string name, string description) =>
        new(name, "no value", description) { Arity = ArgumentArity.Zero };

    /// <summary>A whole number in [min, max] with a default.</summary>
    public static CliOption<int> Int(string name, string description, int min, int max, int defaultValue)
    {
        var accepts = Range("a whole number", min, max);
        var option = new CliOption<int>(name, accepts, $"{description} ({min} to {max})")
        {
            HelpName = "N",
            DefaultValueFactory = _ => defaultValue,
        };
        option.CustomParser = r => ParseInt(r, name, accepts, min, max) ?? defaultValue;
        return option;
    }

    /// <summary>A whole number in [min, max], or null when the option is not given.</summary>
    public static CliOption<int?> OptionalInt(string name, string description, int min, int max)
    {
        var accepts = Range("a whole number", min, max);
        var option = new CliOption<int?>(name, accepts, $"{description} ({min} to {max})") { HelpName = "N" };
        option.CustomParser = r => ParseInt(r, name, accepts, min, max);
        return option;
    }

    /// <summary>A level scene number, 1 to <see cref="LastLevel"/>.</summary>
    public static CliOption<int?> Level(string name, string description) => OptionalInt(name, description, 1, LastLevel);

    /// <summary>A finite decimal number in [min, max] with a default.</summary>
    public static CliOption<float> Float(string name, string description, float min, float max, float defaultValue)
    {
        var accepts = Range("a number", min, max);
        var option = new CliOption<float>(name, accepts, Invariant($"{description} ({min} to {max})"))
        {
            HelpName = "X",
            DefaultValueFactory = _ => defaultValue,
        };
        option.CustomParser = r =>
        {
            var token = Token(r);
            if (float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max)
                return v;
            r.AddError(Refused(name, accepts, token));
            return defaultValue;
        };
        return option;
    }

    /// <summary>Any text that is not empty.</summary>
    public static CliOption<string?> Text(string name, string description, string accepts, string helpName = "TEXT")
    {
        var option = new CliOption<string?>(name, accepts, description) { HelpName = helpName };
        option.CustomParser = r =>
        {
            var token = Token(r);
            if (token.Length > 0) return token;
            r.AddError(Refused(name, accepts, token));
            return null;
        };
        return option;
    }

    /// <summary>One of a fixed set of words, compared exactly.</summary>
    public static CliOption<string?> Choice(string name, string description, params string[] values)
    {
        var accepts = values.Length == 2 ? $"{values[0]} or {values[1]}" : "one of " + string.Join(", ", values);
        var option = new CliOption<string?>(name, accepts, $"{description} ({string.Join(", ", values)})") { HelpName = string.Join('|', values) };
        option.CustomParser = r =>
        {
            var token = Token(r);
            if (Array.IndexOf(values, token) >= 0) return token;
            r.AddError(Refused(name, accepts, token));
            return null;
        };
        return option;
    }

    /// <summary>A folder to use or create; refused when the path names a file or cannot be a path.</summary>
    public static CliOption<string?> Folder(string name, string description)
    {
        const string accepts = "a folder (made if missing)";
        var option = new CliOption<string?>(name, accepts, description) { HelpName = "DIR" };
        option.CustomParser = r =>
        {
            var token = Token(r);
            var full = FullPath(token);
            if (full is null) r.AddError(Refused(name, accepts, token));
            else if (File.Exists(full)) r.AddError($"{name} takes {accepts}, and \"{token}\" is a file.");
            else return full;
            return null;
        };
        return option;
    }

    /// <summary>A folder given as a command's word rather than an option (hangline sounds DIR).</summary>
    public static Argument<string> FolderArgument(string name, string description)
    {
        var argument = new Argument<string>(name) { Description = description };
        argument.CustomParser = r =>
        {
            var token = Token(r);
            var full = FullPath(token);
            if (full is null) r.AddError($"{name} must be a folder (made if missing), not \"{Shorten(token)}\".");
            else if (File.Exists(full)) r.AddError($"{name} must be a folder (made if missing), and \"{token}\" is a file.");
            else return full;
            return "";
        };
        return argument;
    }

    /// <summary>A file to write (created or replaced) in a folder that exists; <paramref name="extension"/> like ".png", or null for any.</summary>
    public static CliOption<string?> OutputFile(string name, string description, string? extension = null)
    {
        var accepts = extension is null ? "a file to write in an existing folder" : $"a {extension} file to write in an existing folder";
        var option = new CliOption<string?>(name, accepts, description) { HelpName = "FILE" };
        option.CustomParser = r =>
        {
            var token = Token(r);
            var full = FullPath(token);
            if (full is null || (extension is not null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase)))
                r.AddError(Refused(name, accepts, token));
            else if (Directory.Exists(full)) r.AddError($"{name} takes {accepts}, and \"{token}\" is a folder.");
            else if (Path.GetDirectoryName(full) is { } dir && !Directory.Exists(dir))
                r.AddError($"{name} takes {accepts}, and the folder \"{dir}\" does not exist.");
            else return full;
            return null;
        };
        return option;
    }

    /// <summary>A regular file to read, or "-" for standard input when <paramref name="allowStdin"/>.</summary>
    public static CliOption<string?> InputFile(string name, string description, bool allowStdin = false)
    {
        var accepts = allowStdin ? "a file to read, or - for standard input" : "a file to read";
        var option = new CliOption<string?>(name, accepts, description) { HelpName = "FILE" };
        option.CustomParser = r =>
        {
            var token = Token(r);
            if (allowStdin && token == "-") return token;
            var full = FullPath(token);
            if (full is null) r.AddError(Refused(name, accepts, token));
            else if (!File.Exists(full)) r.AddError($"{name} takes {accepts}, and \"{token}\" is not a file.");
            else return full;
            return null;
        };
        return option;
    }

    /// <summary>The sentence for a value an option does not take.</summary>
    public static string Refused(string name, string accepts, string token) =>
        token.Length == 0 ? $"{name} takes {accepts}, not an empty value." : $"{name} takes {accepts}, not \"{Shorten(token)}\".";

    private static int? ParseInt(ArgumentResult r, string name, string accepts, int min, int max)
    {
        var token = Token(r);
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        r.AddError(Refused(name, accepts, token));
        return null;
    }

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value.Trim() : "";

    private static string? FullPath(string token)
    {
        if (token.Length == 0 || token.Contains('\0')) return null;
        try { return Path.GetFullPath(token); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    private static string Range(string what, float min, float max) => Invariant($"{what} from {min} to {max}");

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
