using System.Reflection;
using System.Text.Json;

namespace Hangline.Bench;

/// <summary>Runs every figure in this assembly and prints a table (or JSON with --json).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // as the app does first: the physics then plays the same in every run, so figures repeat
        Hangline.Engine.ProcessHashSeed.Pin();
        if (args.Length >= 2 && args[0] == "--child") return Child(args[1], args[2..]);
        bool json = args.Contains("--json");
        var only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var rows = new List<BenchRow>();
        if (!AllocationMeter.SelfTest(out var selfTest))
        {
            Console.Error.WriteLine($"Allocation meter self-test failed: {selfTest}");
            return 2;
        }
        rows.Add(new BenchRow("meter", "self-test", selfTest, "sees 10,000 B, reports 0 for nothing", true));
        var figures = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchFigure).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchFigure)Activator.CreateInstance(t)!)
            .Where(f => only.Length == 0 || only.Any(o => f.Name.Contains(o, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(f => f.Name, StringComparer.Ordinal);
        foreach (var f in figures)
        {
            try { rows.AddRange(f.Run()); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                rows.Add(new BenchRow(f.Name, "error", e.GetType().Name + ": " + e.Message, "", false));
            }
        }
        if (json) Console.WriteLine(JsonSerializer.Serialize(rows, BenchJson.Default.ListBenchRow));
        else Print(rows);
        return rows.Any(r => r.Met == false) ? 1 : 0;
    }

    // a figure that must start cold runs this program again in a child mode
    private static int Child(string mode, string[] args) => mode switch
    {
        "verify" => VerifyBench.Child(),
        _ => 2,
    };

    private static void Print(List<BenchRow> rows)
    {
        int w1 = Math.Max(6, rows.Max(r => r.Figure.Length));
        int w2 = Math.Max(7, rows.Max(r => r.Measure.Length));
        int w3 = Math.Max(5, rows.Max(r => r.Value.Length));
        Console.WriteLine($"{"figure".PadRight(w1)}  {"measure".PadRight(w2)}  {"value".PadRight(w3)}  target");
        foreach (var r in rows)
        {
            string mark = r.Met switch { true => "ok", false => "MISSED", null => "" };
            Console.WriteLine($"{r.Figure.PadRight(w1)}  {r.Measure.PadRight(w2)}  {r.Value.PadRight(w3)}  {r.Target} {mark}".TrimEnd());
        }
    }
}

/// <summary>One benchmark figure: it runs and reports rows.</summary>
public interface IBenchFigure
{
    string Name { get; }
    IEnumerable<BenchRow> Run();
}

/// <summary>
/// One line of the table. <see cref="Met"/> is null for figures without a target; <see cref="MaxFrameBytes"/> is the
/// most any one frame of the row allocated, for the rows that meter frames.
/// </summary>
public sealed record BenchRow(string Figure, string Measure, string Value, string Target, bool? Met, long? MaxFrameBytes = null);

[System.Text.Json.Serialization.JsonSerializable(typeof(List<BenchRow>))]
internal sealed partial class BenchJson : System.Text.Json.Serialization.JsonSerializerContext;
