/*
 * Turns one finished attempt into a single string, either lines for reading or indented JSON for
 * tools. Both forms take the outcome word from the same mapping and leave out the problem when it
 * is null. The plain form prints every value as text, while the JSON form keeps numbers and
 * booleans typed and adds each event's kind. Formatting and parsing use the invariant culture, so
 * a report reads the same on any machine. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hangline.Game.Automation;

/// <summary>Writes a headless attempt's result for people (text) or tools (JSON).</summary>
public static class PlayReport
{
    /// <summary>
    /// The last arm catches NotPlayable and any value not listed above it, so a new outcome reads
    /// "not playable" until it gets its own arm.
    /// </summary>
    public static string Name(PlayOutcome o) => o switch
    {
        PlayOutcome.Won => "won",
        PlayOutcome.Died => "died",
        PlayOutcome.Failed => "failed",
        PlayOutcome.Undecided => "undecided",
        PlayOutcome.Refused => "refused",
        _ => "not playable",
    };

    public static string Text(int level, PlayResult r)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        // Passing the culture to Append formats the whole interpolated string with it: 1.5 seconds
        // prints as "1.50", even where the decimal sign is a comma.
        sb.Append(inv, $"level {level}: {Name(r.Outcome)} after {r.Seconds:0.00} s, deaths {r.Deaths}");
        if (r.Problem is not null) sb.Append(" (").Append(r.Problem).Append(')');
        sb.AppendLine();
        sb.AppendLine("events:");
        foreach (var e in r.Events)
        {
            sb.Append("  ").Append(e.Service).Append(' ').Append(e.Name);
            // A null parameter converts to empty text and prints as "key=" with nothing after it.
            foreach (var (k, v) in e.Parameters) sb.Append(' ').Append(k).Append('=').Append(Convert.ToString(v, inv));
            sb.AppendLine();
        }
        sb.AppendLine("settings:");
        foreach (var (key, _, value) in r.Settings) sb.Append("  ").Append(key).Append(" = ").AppendLine(value);
        return sb.ToString();
    }

    /// <summary>JSON has no NaN or infinities: such a value is written as its text, so the report never fails on a value.</summary>
    private static void Number(Utf8JsonWriter w, string key, double value)
    {
        // WriteNumber throws on NaN and infinities, hence the test first.
        if (double.IsFinite(value)) w.WriteNumber(key, value);
        else w.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
    }

    public static string Json(int level, PlayResult r)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it has its own block: disposing it flushes the last bytes into
        // the stream before ToArray reads them.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WriteString("outcome", Name(r.Outcome));
            w.WriteNumber("seconds", Math.Round(r.Seconds, 3));
            w.WriteNumber("deaths", r.Deaths);
            if (r.Problem is not null) w.WriteString("problem", r.Problem);
            w.WriteStartArray("events");
            foreach (var e in r.Events)
            {
                w.WriteStartObject();
                w.WriteString("service", e.Service);
                w.WriteString("kind", e.Kind);
                w.WriteString("name", e.Name);
                w.WriteStartObject("parameters");
                foreach (var (k, v) in e.Parameters)
                {
                    // Types without a case, and null, fall to the default and become JSON strings.
                    switch (v)
                    {
                        case int i: w.WriteNumber(k, i); break;
                        case long l: w.WriteNumber(k, l); break;
                        case double d: Number(w, k, d); break;
                        case float f: Number(w, k, f); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("settings");
            foreach (var (key, kind, value) in r.Settings)
            {
                // Setting values arrive as text and the kind decides their JSON type. Text that
                // doesn't parse as its kind throws.
                if (kind == "int") w.WriteNumber(key, int.Parse(value, CultureInfo.InvariantCulture));
                else if (kind == "float") Number(w, key, float.Parse(value, CultureInfo.InvariantCulture));
                else w.WriteString(key, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
