/*
 * Turns a finished FunnelReport into text, as CSV or as an aligned table, adding only the table's
 * totals. Both forms take each row's cells from Values and close with the line from Notes. Numbers
 * use the invariant culture, so the user's locale does not change them.
 */
using System.Globalization;

namespace Hangline.Game.Automation.Funnel;

/// <summary>The funnel as a table for people or as CSV for a spreadsheet.</summary>
public static class FunnelOutput
{
    /// <summary>
    /// Cells are matched to headings by position alone, so a new column goes in the same place
    /// here, in Values and in the header of Table.
    /// </summary>
    private static readonly string[] Columns = ["level", "starts", "fails", "completes", "first_try_wins", "skips", "hints"];

    private static int[] Values(FunnelRow r) => [r.Level, r.Starts, r.Fails, r.Completes, r.FirstTryWins, r.Skips, r.Hints];

    /// <summary>CSV with a header line; the notes about skipped lines go to <paramref name="notes"/>.</summary>
    public static void Csv(FunnelReport report, TextWriter output, TextWriter notes)
    {
        output.WriteLine(string.Join(',', Columns));
        foreach (var row in report.Rows)
            output.WriteLine(string.Join(',', Values(row).Select(v => v.ToString(CultureInfo.InvariantCulture))));
        Notes(report, notes);
    }

    /// <summary>An aligned table with a total line, then what was read and skipped.</summary>
    public static void Table(FunnelReport report, TextWriter output)
    {
        if (report.Files.Count == 0)
        {
            output.WriteLine("no event files found (the game writes them to events/ in its data folder)");
            return;
        }
        var header = new[] { "level", "starts", "fails", "completes", "1st-try", "skips", "hints" };
        // PadLeft never cuts: "completes" gets 9 characters and the rest 7, so a longer number
        // pushes its line out of step.
        var widths = header.Select(h => Math.Max(7, h.Length)).ToArray();
        string Line(IEnumerable<string> cells) => string.Join("  ", cells.Select((c, i) => c.PadLeft(widths[i])));
        output.WriteLine(Line(header));
        var total = new int[Columns.Length];
        foreach (var row in report.Rows)
        {
            var v = Values(row);
            // Starts at 1 because a sum of level numbers means nothing; slot 0 is printed as
            // "total".
            for (int i = 1; i < v.Length; i++) total[i] += v[i];
            output.WriteLine(Line(v.Select(x => x.ToString(CultureInfo.InvariantCulture))));
        }
        output.WriteLine(Line(total.Select((x, i) => i == 0 ? "total" : x.ToString(CultureInfo.InvariantCulture))));
        Notes(report, output);
    }

    private static void Notes(FunnelReport report, TextWriter w)
    {
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"read {report.Files.Count} file(s); {report.SkippedLines} damaged or unreadable line(s) skipped"));
    }
}
