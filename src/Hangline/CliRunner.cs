/*
 * Turns a list of arguments into an exit code, keeping raw library messages and stack traces off
 * the terminal. Run parses first; unless the chosen action clears parse errors, any error stops it
 * before a command is invoked, and Sentences words the problems. Exceptions from parsing or from
 * the command end in Unexpected, which logs the details and prints one line. The wording leans on
 * Cli: a message that already starts with the option's name is passed on as it is, and other
 * option errors are rebuilt from ICliOption.Accepts.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Text.RegularExpressions;
using Hangline.Engine;
using Hangline.Game.Automation;

namespace Hangline.App;

/// <summary>
/// Parses and runs a command line under the shared rules: a bad argument prints one plain sentence per problem and
/// exits 2; an unexpected error prints one line with the log file that holds the details, never a stack trace.
/// </summary>
public static partial class CliRunner
{
    public static int Run(RootCommand root, IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ParseResult parse;
        try
        {
            parse = root.Parse(args);
        }
        catch (Exception e)
        {
            // With no parse result there is no --data-dir to read, so null leaves the log folder
            // to DataFolder.Resolve.
            return Unexpected(e, null, errors);
        }
        // --help and --version answer even beside a bad argument
        if (parse.Errors.Count > 0 && parse.Action is not { ClearsParseErrors: true })
        {
            foreach (var sentence in Sentences(parse)) errors.WriteLine(sentence);
            return ExitCode.BadArguments;
        }
        try
        {
            // The library's own exception handler is switched off so that a command's exception
            // reaches the catch below and gets logged.
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            return Unexpected(e, DataDirOf(parse), errors);
        }
    }

    /// <summary>One plain sentence per problem of a parse, each naming the option or word at fault.</summary>
    public static IReadOnlyList<string> Sentences(ParseResult parse)
    {
        var list = new List<string>();
        var command = CommandPath(parse.CommandResult);
        foreach (var token in parse.UnmatchedTokens)
            Add(list, token.StartsWith('-')
                ? $"{token} is not an option of {command}; see {command} --help."
                : $"\"{token}\" is not a command or value that {command} takes; see {command} --help.");
        foreach (var error in parse.Errors)
        {
            var option = OptionOf(error.SymbolResult);
            if (option is null && MissingArgument(error.SymbolResult) is { } argument)
            {
                var what = (argument.Description ?? "a value").TrimEnd('.');
                // Lowercases the first letter to run on after the colon: for DIR described as
                // "Folder to fill." the sentence is "hangline sounds needs DIR: folder to fill."
                // The description must hold more than full stops, because what[0] needs a
                // character.
                Add(list, $"{command} needs {argument.Name}: {char.ToLowerInvariant(what[0])}{what[1..]}.");
                continue;
            }
            if (option is null)
            {
                // an unmatched token is already said above
                if (parse.UnmatchedTokens.Count == 0) Add(list, Plain(error.Message));
                continue;
            }
            Add(list, AboutOption(option, error));
        }
        return list;
    }

    private static string AboutOption(OptionResult result, ParseError error)
    {
        var name = result.Option.Name;
        var accepts = result.Option is ICliOption c ? c.Accepts : "a value";
        // The space after the name keeps an option from claiming a message about a longer one, as
        // --seed would with "--seeds takes …". This test comes first because our own sentences can
        // say more than the generic ones below, for example that a path is a file.
        if (error.Message.StartsWith(name + " ", StringComparison.Ordinal)) return error.Message; // our own sentence
        if (result.IdentifierTokenCount > 1) return $"{name} was given more than once; give it once, with {accepts}.";
        if (result.Tokens.Count == 0) return $"{name} needs a value: {accepts}.";
        return Cli.Refused(name, accepts, result.Tokens[^1].Value);
    }

    // a command's word that was not given (hangline sounds without DIR)
    private static Argument? MissingArgument(SymbolResult? s) => s switch
    {
        ArgumentResult { Tokens.Count: 0 } a => a.Argument,
        CommandResult c when c.Command.Arguments.Count > 0 && c.Tokens.Count == 0 => c.Command.Arguments[0],
        _ => null,
    };

    private static OptionResult? OptionOf(SymbolResult? s)
    {
        // An error may be attached to the argument inside an option, so the search climbs through
        // the parents until it meets the option.
        for (; s is not null; s = s.Parent)
            if (s is OptionResult o) return o;
        return null;
    }

    private static string CommandPath(CommandResult? c)
    {
        // The walk runs from the innermost command up to the root, so each name goes in at the
        // front. The root is written as "hangline" whatever the executable is called.
        var names = new List<string>();
        for (SymbolResult? s = c; s is not null; s = s.Parent)
            if (s is CommandResult cr) names.Insert(0, cr.Parent is null ? "hangline" : cr.Command.Name);
        return names.Count == 0 ? "hangline" : string.Join(' ', names);
    }

    // never a .NET type name in front of a player
    private static string Plain(string message) => TypeName().Replace(message, "a value");

    /// <summary>
    /// The optional quotes are matched too, so 'System.Int32' becomes a value with no stray quotes
    /// left around it.
    /// </summary>
    [GeneratedRegex(@"'?System\.[\w`\[\]\.,]+'?")]
    private static partial Regex TypeName();

    private static void Add(List<string> list, string sentence)
    {
        // Several errors can lead to the same sentence; it is printed once, at its first place.
        if (!list.Contains(sentence)) list.Add(sentence);
    }

    private static string? DataDirOf(ParseResult parse)
    {
        // Searches from the innermost command outwards, so the nearest --data-dir wins. One
        // without a typed value is passed over.
        for (SymbolResult? s = parse.CommandResult; s is not null; s = s.Parent)
            if (s is CommandResult c)
                foreach (var child in c.Children)
                    if (child is OptionResult { Option.Name: "--data-dir" } o && o.Tokens.Count > 0)
                        return o.Tokens[0].Value;
        return null;
    }

    /// <summary>Writes the whole error to the log folder and tells the user in one line where it is.</summary>
    public static int Unexpected(Exception e, string? dataDir, TextWriter errors)
    {
        // Stays null until a write succeeds, so the message names a log file only if the details
        // are really in it.
        string? path = null;
        foreach (var folder in LogFolders(dataDir))
        {
            try
            {
                Directory.CreateDirectory(folder);
                var file = Path.Combine(folder, "hangline-errors.log");
                File.AppendAllText(file, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {e}{Environment.NewLine}");
                path = file;
                break;
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // try the next folder
            }
        }
        var what = FirstLine(e.Message);
        errors.WriteLine(path is null
            ? $"Hangline stopped on an unexpected error: {what}"
            : $"Hangline stopped on an unexpected error: {what} (details in {path})");
        return ExitCode.NotWon;
    }

    private static IEnumerable<string> LogFolders(string? dataDir)
    {
        // Held in a local because C# forbids yield return inside a try that has a catch. If the
        // data folder can't be resolved, the temp folder is the only candidate; otherwise it is
        // reached only when writing to the first one fails.
        string? preferred = null;
        try { preferred = DataFolder.LogsPath(DataFolder.Resolve(dataDir)); }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException) { }
        if (preferred is not null) yield return preferred;
        yield return Path.Combine(Path.GetTempPath(), "hangline");
    }

    private static string FirstLine(string s)
    {
        // Split returns at least one piece even for an empty string, and Trim drops the '\r' of a
        // Windows line ending.
        var line = s.Split('\n')[0].Trim();
        return Plain(line.Length == 0 ? "no message" : line);
    }
}
