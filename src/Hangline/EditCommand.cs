/*
 * Defines the `edit` command, which turns a level number or `--new` into one file path and hands
 * it to `EditorApp.Run`. The argument's parser refuses bad numbers first; the action then checks
 * that just one of the two forms was given, finds the level folder and builds the path. Mistakes
 * found here go to the error stream with the bad-arguments code, before any window is opened.
 * Otherwise the exit code is the one the editor returns.
 */
using System.CommandLine;
using System.Globalization;
using Hangline.App.Editor;
using Hangline.Game.Automation;
using Hangline.Game.Content;
using Hangline.Game.Editing;
using Hangline.Game.Scenes;

namespace Hangline.App;

/// <summary>"edit N" / "edit --new": the level editor in the window.</summary>
internal static class EditCommand
{
    /// <summary>Level files are named by three digits.</summary>
    private const int HighestNumber = 999;

    public static Command Create()
    {
        var number = new Argument<int?>("N")
        {
            Description = $"The level to edit (its file NNN.json, 1 to {HighestNumber}).",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // `NumberStyles.None` takes digits alone, so "+5", "-5" and " 5" are refused,
                // while "007" reads as 7.
                if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= HighestNumber) return n;
                // The recorded error is what rejects the input; a bare null would look the same as
                // no number given.
                r.AddError(Cli.Refused("edit", $"a level number from 1 to {HighestNumber}", token));
                return null;
            },
        };
        var fresh = Cli.Flag("--new", "Start a new level from a template; it is saved as the next free number.");
        var levels = Cli.Folder("--levels", "The folder of level files (default: the source tree's content/levels when run from it, else the levels beside the game).");
        var width = Cli.Int("--width", "Window width in pixels", 360, 8000, 1100);
        var height = Cli.Int("--height", "Window height in pixels", 320, 8000, 960);
        var smoke = Cli.OutputFile("--smoke", "Open the editor, draw a second of it, save the window as this PNG, exit (CI).", ".png");
        var edit = new Command("edit", "Edit a level in the window: move, resize, rotate, add and delete objects, test-ride it, run the solver, save.\n" + ExitCode.Summary)
        {
            number, fresh, levels, width, height, smoke,
        };
        edit.SetAction(parse =>
        {
            var errors = parse.InvocationConfiguration.Error;
            var n = parse.GetValue(number);
            bool isNew = parse.GetValue(fresh);
            // True when both sides agree: no number and no `--new`, or a number together with
            // `--new`. Past this check `n` has a value whenever `isNew` is false, which the
            // `n!.Value` below relies on.
            if (n is null == !isNew)
            {
                errors.WriteLine(isNew ? "edit: give a level number or --new, not both." : "edit: give the level number to edit (edit 5) or --new for a new level.");
                return ExitCode.BadArguments;
            }
            var folder = parse.GetValue(levels) ?? DefaultFolder();
            // A missing folder counts as an empty one, so the messages below can still say what to
            // do.
            var files = Directory.Exists(folder) ? GameBuild.LevelFiles(folder) : [];
            string path;
            if (isNew)
            {
                // The new number is the file count plus one: 12 files give 13, and 999 would give
                // 1000, which does not fit three digits.
                if (files.Count >= HighestNumber)
                {
                    errors.WriteLine($"edit --new: {folder} already holds level {HighestNumber}, the highest number a level file can have.");
                    return ExitCode.BadArguments;
                }
                path = Path.Combine(folder, LevelLoader.FileNameFor(files.Count + 1));
            }
            else
            {
                path = Path.Combine(folder, LevelLoader.FileNameFor(n!.Value));
                if (!File.Exists(path))
                {
                    errors.WriteLine(files.Count == 0
                        ? $"edit: there are no level files in {folder}; use edit --new to make the first."
                        : $"edit: there is no level {n} in {folder} (it has 1 to {files.Count}); use edit --new to make a new one.");
                    return ExitCode.BadArguments;
                }
            }
            var png = parse.GetValue(smoke);
            var rc = EditorApp.Run(new EditorOptions(path, isNew, parse.GetValue(width), parse.GetValue(height), png), GenericRouteCheck.Winning);
            // Closing the editor without saving also returns 0, so the file itself shows whether
            // there is a new level to report.
            if (rc == 0 && isNew && File.Exists(path))
                parse.InvocationConfiguration.Output.WriteLine($"edit: the new level's file is {path}; the game plays it with --level {files.Count + 1}");
            return rc;
        });
        return edit;
    }

    /// <summary>The source tree's level folder when the program runs from a build inside it (a designer's checkout), else the game's own.</summary>
    public static string DefaultFolder()
    {
        // Climbs from the program's own folder to the root of the drive. The solution file and the
        // level folder must both be present, so an unrelated `content/levels` higher up is not
        // taken.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var levels = Path.Combine(dir.FullName, "content", "levels");
            if (File.Exists(Path.Combine(dir.FullName, "Hangline.sln")) && Directory.Exists(levels)) return levels;
        }
        return LevelLoader.DefaultFolder;
    }
}
