using System.Globalization;
using System.Numerics;
using Hangline.App.Render;
using Hangline.Engine;
using Hangline.Game.Automation;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Hangline.App;

/// <summary>
/// The designers' contact sheet: every level scene as a player first sees it (title panel up, nothing pressed) saved
/// as level-NNN.png, and one overview, levels.png, with all of them in rows of ten under their numbers and names.
/// </summary>
internal static class LevelShots
{
    public const string OverviewName = "levels.png";

    private const int Columns = 10, ThumbWidth = 216, ThumbHeight = 384, Gap = 14, CaptionHeight = 60, HeaderHeight = 76;

    // What a player sees once the scene is up: the character has settled on the pulley and the panel is in place.
    private const int SettleFrames = 45;

    // a folder that refuses three pictures running will refuse the rest
    private const int GiveUpAfter = 3;

    private static readonly Color SheetColor = new(24, 26, 34, 255), NumberColor = new(255, 214, 64, 255), NameColor = new(235, 238, 245, 255),
        ProblemColor = new(255, 110, 110, 255);

    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level-{level:000}.png");

    public static int Run(DesktopHost host, FrameRenderer renderer, string dir, Action frame)
    {
        int count;
        using (host.Context.Enter()) count = SceneManager.sceneCountInBuildSettings - 1;
        if (count < 1)
        {
            Console.Error.WriteLine("shots: this build has no level scenes");
            return ExitCode.LevelInvalid;
        }
        var levels = Describe(count);
        // through the loading scene first (into whichever level it opens): the services every level expects start there
        if (!LeaveLoading(host))
        {
            Console.Error.WriteLine("shots: the loading scene opened no level scene within 30 s of game time");
            return ExitCode.NotWon;
        }

        int rows = (count + Columns - 1) / Columns;
        int cellWidth = ThumbWidth + Gap, cellHeight = ThumbHeight + CaptionHeight + Gap;
        var sheet = Raylib.GenImageColor(Gap + Columns * cellWidth, HeaderHeight + rows * cellHeight, SheetColor);
        int unsaved = 0, unsavedInARow = 0;
        try
        {
            Text(ref sheet, renderer.LabelFont, $"Hangline: {count} levels as they open", new Vector2(Gap, 18), 40, NameColor, Columns * cellWidth);
            for (int level = 1; level <= count; level++)
            {
                Open(host, level, frame);
                renderer.Prune();
                var (name, problem) = levels[level - 1];
                var picture = renderer.Capture();
                try
                {
                    // saved at the window's size: the canvas is supersampled
                    int width = (int)MathF.Round(picture.Width / MathF.Max(1f, renderer.Supersample));
                    Raylib.ImageResize(ref picture, width, width * 16 / 9);
                    var path = Path.Combine(dir, FileName(level));
                    var shot = picture;
                    if (!DesktopApp.TryWrite((out string p) => FrameRenderer.Save(shot, path, out p), path, out var why, out bool written))
                    {
                        Console.Error.WriteLine($"{FileName(level)}: {why}");
                        if (!written) unsaved++;
                    }
                    unsavedInARow = written ? 0 : unsavedInARow + 1;
                    if (unsavedInARow == GiveUpAfter)
                    {
                        Console.Error.WriteLine($"shots: stopped: {GiveUpAfter} pictures in a row could not be written to {dir}");
                        return ExitCode.CouldNotSave;
                    }
                    Raylib.ImageResize(ref picture, ThumbWidth, ThumbHeight);
                    int x = Gap + (level - 1) % Columns * cellWidth, y = HeaderHeight + (level - 1) / Columns * cellHeight;
                    Raylib.ImageDraw(ref sheet, picture, new Rectangle(0, 0, ThumbWidth, ThumbHeight), new Rectangle(x, y, ThumbWidth, ThumbHeight), Color.White);
                    // the font is read again each time: the interface rebuilds its atlas when a level brings new letters
                    Caption(ref sheet, renderer.LabelFont, level, name, problem, x, y + ThumbHeight + 4);
                }
                finally
                {
                    Raylib.UnloadImage(picture);
                }
            }
            var overview = Path.Combine(dir, OverviewName);
            var all = sheet;
            if (!DesktopApp.TryWrite((out string p) => FrameRenderer.Save(all, overview, out p), overview, out var problemOfSheet, out bool sheetWritten))
            {
                Console.Error.WriteLine($"{OverviewName}: {problemOfSheet}");
                if (!sheetWritten) unsaved++;
            }
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
        if (unsaved > 0)
        {
            Console.Error.WriteLine($"shots: {unsaved} of {count + 1} pictures could not be written to {dir}");
            return ExitCode.CouldNotSave;
        }
        Console.WriteLine($"shots: {count} levels and {OverviewName} in {dir}");
        return ExitCode.Done;
    }

    /// <summary>Each level's name, or why its file did not load (a broken level is still shot: it opens empty).</summary>
    private static List<(string name, string? problem)> Describe(int count)
    {
        var files = GameBuild.LevelFiles(LevelLoader.DefaultFolder);
        var list = new List<(string, string?)>(count);
        for (int i = 0; i < count; i++)
        {
            if (i >= files.Count) { list.Add(("", "no level file")); continue; }
            var data = LevelLoader.LoadFile(files[i], HazardKinds.Discovered);
            if (!data.IsValid) Console.Error.WriteLine($"{FileName(i + 1)}: {data.Errors[0]}");
            list.Add((data.Name, data.IsValid ? null : data.Errors.Count == 1 ? "invalid: 1 error" : $"invalid: {data.Errors.Count} errors"));
        }
        return list;
    }

    private static bool LeaveLoading(DesktopHost host)
    {
        for (int i = 0; i < 30 * 60; i++)
        {
            using (host.Context.Enter())
                if (SceneManager.GetActiveScene().buildIndex > 0) return true;
            host.Frame(1.0 / 60, new Vector2(-1, -1), false, false, false);
        }
        return false;
    }

    private static void Open(DesktopHost host, int level, Action frame)
    {
        int active;
        using (host.Context.Enter())
        {
            active = SceneManager.GetActiveScene().buildIndex;
            if (active != level) SceneManager.LoadScene(level);
        }
        // only the last frames are drawn: the shot needs none of the others
        for (int i = 0; i < SettleFrames - 2; i++) host.Frame(1.0 / 60, new Vector2(-1, -1), false, false, false);
        frame();
        frame();
        using (host.Context.Enter())
        {
            // the shot shows the level before anything was pressed; a level that opened elsewhere is a fault worth seeing
            if (SceneManager.GetActiveScene().buildIndex != level)
                Console.Error.WriteLine($"{FileName(level)}: the scene shown is build index {SceneManager.GetActiveScene().buildIndex}, not {level}");
            else if (GameManager.GetInstance is { isGameStart: true })
                Console.Error.WriteLine($"{FileName(level)}: the level had started before the shot");
        }
    }

    private static void Caption(ref Image sheet, Font font, int level, string name, string? problem, int x, int y)
    {
        var number = level.ToString(CultureInfo.InvariantCulture);
        Text(ref sheet, font, number, new Vector2(x, y), 26, NumberColor, ThumbWidth);
        float indent = Raylib.MeasureTextEx(font, number, 26, 1).X + 8;
        var line = problem ?? (name.Length > 0 ? name : "(no name)");
        Wrap(ref sheet, font, line, new Vector2(x + indent, y + 3), 20, problem is null ? NameColor : ProblemColor, ThumbWidth - indent);
    }

    /// <summary>Up to two lines of words in <paramref name="width"/>; what does not fit ends in an ellipsis.</summary>
    private static void Wrap(ref Image sheet, Font font, string text, Vector2 at, float size, Color color, float width)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var lines = new List<string>();
        var current = "";
        foreach (var word in words)
        {
            var tried = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Raylib.MeasureTextEx(font, tried, size, 1).X > width)
            {
                lines.Add(current);
                current = word;
            }
            else current = tried;
        }
        if (current.Length > 0) lines.Add(current);
        for (int i = 0; i < Math.Min(2, lines.Count); i++)
        {
            var line = i == 1 && lines.Count > 2 ? string.Join(' ', lines.Skip(1)) : lines[i];
            Text(ref sheet, font, line, at + new Vector2(0, i * (size + 4)), size, color, width);
        }
    }

    private static void Text(ref Image sheet, Font font, string text, Vector2 at, float size, Color color, float width)
    {
        if (Raylib.MeasureTextEx(font, text, size, 1).X > width)
        {
            while (text.Length > 1 && Raylib.MeasureTextEx(font, text + "…", size, 1).X > width) text = text[..^1];
            text = text.TrimEnd() + "…";
        }
        Raylib.ImageDrawTextEx(ref sheet, font, text, at, (int)size, 1, color);
    }
}
