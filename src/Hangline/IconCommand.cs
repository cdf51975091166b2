/*
 * Builds the command that writes the icon files into a given folder, turning path and file-system
 * failures into one error line and an exit code.
 */
using System.CommandLine;
using Hangline.App.Packaging;
using Hangline.Game.Automation;

namespace Hangline.App;

/// <summary>"icon DIR": writes the game's icon files for the packages (the publish script calls it).</summary>
internal static class IconCommand
{
    public static Command Create()
    {
        var dir = new Argument<string>("dir") { Description = "The folder to write into (made if missing)." };
        var icon = new Command("icon", "Write the game's icon as PNG (16 to 512 pixels), ICO and ICNS files into a folder, for packaging.") { dir };
        // The argument has no default, so the parser rejects a call without it before this action
        // runs.
        icon.SetAction(parse => Run(parse.GetValue(dir)!, Console.Out, Console.Error));
        return icon;
    }

    private static int Run(string dir, TextWriter output, TextWriter error)
    {
        try
        {
            // The paths come back only after the last file is written, so a failure part-way
            // prints none, though earlier files may remain.
            foreach (var path in IconFiles.WriteAll(Path.GetFullPath(dir))) output.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Hangline could not write its icon files into {dir}: {e.Message}");
            return ExitCode.CouldNotSave;
        }
    }
}
