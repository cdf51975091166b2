/*
 * Plays one recording to its end and only then reports on it, as plain text or as indented JSON
 * built from the same result. Run picks the form and derives the exit code from whether the replay
 * matched. A recording that cannot be read or parsed yields one line on the errors writer and
 * nothing on the output. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hangline.Engine.Replay;

namespace Hangline.Game.Automation.Replays;

/// <summary>"play --replay FILE": plays a recording headless and says whether it matched. Exit 0 matched, 1 not, 2 unreadable.</summary>
public static class ReplayCli
{
    public static int Run(string path, bool json, TextWriter output, TextWriter errors)
    {
        ReplayResult result;
        try
        {
            result = ReplayRunner.PlayFile(path);
        }
        catch (ReplayFormatException e)
        {
            // The period is added here, while the handler below prints the exception's message as
            // it comes.
            errors.WriteLine($"play: --replay \"{path}\": {e.Message}.");
            return AutomationCli.BadArguments;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"play: --replay \"{path}\" cannot be read: {e.Message}");
            return AutomationCli.BadArguments;
        }
        // Text ends its own last line and the JSON does not, so only the JSON gets a newline.
        output.Write(json ? Json(path, result) + "\n" : Text(result));
        return result.Matches ? AutomationCli.Ok : AutomationCli.Lost;
    }

    private static string Text(ReplayResult r)
    {
        // The replay's own ending must hold all five keys, since the indexer throws on a missing
        // one; the recorded ending falls back to "?" instead.
        var e = r.Ending;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"replay: {r.Verdict}\n");
        sb.Append(CultureInfo.InvariantCulture, $"ended in scene {e["scene"]} after {e["seconds"]} s: {e["wins"]} win(s), {e["deaths"]} death(s), gold {e["gold"]}\n");
        if (r.RecordedEnding is { } rec)
            sb.Append(CultureInfo.InvariantCulture, $"recorded: scene {rec.GetValueOrDefault("scene", "?")} after {rec.GetValueOrDefault("seconds", "?")} s: {rec.GetValueOrDefault("wins", "?")} win(s), {rec.GetValueOrDefault("deaths", "?")} death(s), gold {rec.GetValueOrDefault("gold", "?")}\n");
        else sb.Append("recorded: the recording was cut off before its end (the game was stopped); played what there was\n");
        return sb.ToString();
    }

    private static string Json(string path, ReplayResult r)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Disposing the writer flushes it into the buffer, so the buffer is read only after this
        // block. The relaxed encoder keeps characters such as apostrophes and accented letters
        // readable in paths and messages.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("replay", path);
            w.WriteBoolean("matches", r.Matches);
            w.WriteNumber("frames", r.FramesPlayed);
            if (r.DivergedAt is { } at) w.WriteNumber("divergedAt", at); else w.WriteNull("divergedAt");
            w.WriteString("difference", r.Difference);
            w.WriteString("recordedBuild", r.RecordedBuild);
            w.WriteString("thisBuild", r.ThisBuild);
            w.WriteString("verdict", r.Verdict);
            Map(w, "ending", r.Ending);
            if (r.RecordedEnding is { } rec) Map(w, "recordedEnding", rec); else w.WriteNull("recordedEnding");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Map(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, string> map)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in map)
        {
            // Values arrive as strings: "12.5" is written as the number 12.5, and text that does
            // not parse stays a string. "check" is kept out because a double could alter its
            // digits: "0012" would become 12.
            if (k != "check" && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) w.WriteNumber(k, d);
            else w.WriteString(k, v);
        }
        w.WriteEndObject();
    }
}
