using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Hangline.Engine.Replay;

/// <summary>How a run started: which build, which options, the seeds and the settings it began from.</summary>
public sealed class ReplayHeader
{
    public const string Magic = "hangline-replay";
    public const int CurrentFormat = 1;

    public int Format { get; init; } = CurrentFormat;
    /// <summary>Names the code and content that made the recording; a different value may no longer match.</summary>
    public string Build { get; init; } = "";
    /// <summary>Launch options that change what the game does (level, offline, ad profile, …), as text.</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
    /// <summary>The seed of every random source, by name.</summary>
    public IReadOnlyDictionary<string, long> Seeds { get; init; } = new Dictionary<string, long>();
    /// <summary>The settings the run started from.</summary>
    public IReadOnlyList<StoredSetting> Settings { get; init; } = [];
}

/// <summary>One recorded frame: its input, the touches, what arrived from outside, and a state check.</summary>
public sealed class ReplayFrame
{
    public FrameInput Input;
    public Touch[]? Touches;
    /// <summary>Labelled notifications delivered at the start of this frame, in order.</summary>
    public string[]? Delivered;
    /// <summary>A pause (true) or resume (false) that came just before this frame.</summary>
    public bool? PauseBefore;
    /// <summary>The game state's fingerprint after this frame, on some frames.</summary>
    public ulong? Check;
}

/// <summary>A whole recording.</summary>
public sealed class Replay
{
    public required ReplayHeader Header { get; init; }
    public required IReadOnlyList<ReplayFrame> Frames { get; init; }
    /// <summary>How the recorded run ended (game-defined text values), or null when the recording was cut off.</summary>
    public IReadOnlyDictionary<string, string>? Ending { get; init; }
}

/// <summary>A replay file that cannot be read, with the reason in plain words.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: JSON lines, a header first, then one compact line per frame ([dt, x, y, buttons, extras?]), then
/// an ending line. Written as the run goes, so a crash still leaves every frame up to it.
/// </summary>
public static class ReplayFile
{
    private static readonly JsonWriterOptions Compact = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string HeaderLine(ReplayHeader h) => Line(w =>
    {
        w.WriteStartObject();
        w.WriteString("replay", ReplayHeader.Magic);
        w.WriteNumber("format", h.Format);
        w.WriteString("build", h.Build);
        w.WriteStartObject("options");
        foreach (var (k, v) in h.Options) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteStartObject("seeds");
        foreach (var (k, v) in h.Seeds) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartArray("settings");
        foreach (var s in h.Settings)
        {
            w.WriteStartArray();
            w.WriteStringValue(s.Key);
            w.WriteStringValue(s.Kind);
            w.WriteStringValue(s.Value);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    public static string FrameLine(ReplayFrame f) => Line(w =>
    {
        var i = f.Input;
        w.WriteStartArray();
        w.WriteNumberValue(i.Dt);
        w.WriteNumberValue(i.Pointer.X);
        w.WriteNumberValue(i.Pointer.Y);
        w.WriteNumberValue((i.Held ? 1 : 0) | (i.Pressed ? 2 : 0) | (i.Released ? 4 : 0));
        if (f.Touches is { Length: > 0 } || f.Delivered is { Length: > 0 } || f.PauseBefore is not null || f.Check is not null)
        {
            w.WriteStartObject();
            if (f.Touches is { Length: > 0 } touches)
            {
                w.WriteStartArray("touch");
                foreach (var t in touches)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(t.fingerId);
                    w.WriteNumberValue(t.position.X);
                    w.WriteNumberValue(t.position.Y);
                    w.WriteNumberValue((int)t.phase);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            }
            if (f.Delivered is { Length: > 0 } got)
            {
                w.WriteStartArray("got");
                foreach (var g in got) w.WriteStringValue(g);
                w.WriteEndArray();
            }
            if (f.PauseBefore is { } pause) w.WriteBoolean("pause", pause);
            if (f.Check is { } check) w.WriteString("check", check.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    public static string EndingLine(int frames, IReadOnlyDictionary<string, string> ending) => Line(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("frames", frames);
        w.WriteStartObject("ending");
        foreach (var (k, v) in ending) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    private static string Line(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Compact)) write(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a replay; a cut-off last line (the game was killed) is dropped, anything else wrong throws.</summary>
    /// <exception cref="ReplayFormatException">Not a replay, a newer format, or a damaged line.</exception>
    public static Replay Read(TextReader reader)
    {
        var first = reader.ReadLine() ?? throw new ReplayFormatException("the file is empty");
        var header = ReadHeader(first);
        var frames = new List<ReplayFrame>();
        IReadOnlyDictionary<string, string>? ending = null;
        int lineNo = 1;
        string? line;
        string? pending = null;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNo++;
            if (line.Length == 0) continue;
            if (pending is not null) throw new ReplayFormatException($"line {lineNo - 1} is damaged");
            if (ending is not null) throw new ReplayFormatException($"line {lineNo} follows the ending");
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.ValueKind == JsonValueKind.Array) frames.Add(ReadFrame(doc.RootElement));
                else ending = ReadEnding(doc.RootElement);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
            {
                pending = line; // may be the last line, cut off by a kill
            }
        }
        return new Replay { Header = header, Frames = frames, Ending = ending };
    }

    private static ReplayHeader ReadHeader(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("replay", out var magic) || magic.GetString() != ReplayHeader.Magic)
                throw new ReplayFormatException("this is not a Hangline replay file");
            int format = r.GetProperty("format").GetInt32();
            if (format > ReplayHeader.CurrentFormat)
                throw new ReplayFormatException($"the replay was written in format {format} by a newer build; this build reads format {ReplayHeader.CurrentFormat}");
            var options = new Dictionary<string, string>();
            foreach (var p in r.GetProperty("options").EnumerateObject()) options[p.Name] = p.Value.GetString() ?? "";
            var seeds = new Dictionary<string, long>();
            foreach (var p in r.GetProperty("seeds").EnumerateObject()) seeds[p.Name] = p.Value.GetInt64();
            var settings = new List<StoredSetting>();
            foreach (var s in r.GetProperty("settings").EnumerateArray())
                settings.Add(new StoredSetting(s[0].GetString()!, s[1].GetString()!, s[2].GetString()!));
            return new ReplayHeader { Format = format, Build = r.GetProperty("build").GetString() ?? "", Options = options, Seeds = seeds, Settings = settings };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            throw new ReplayFormatException("this is not a Hangline replay file (its first line is not a replay header)");
        }
    }

    private static ReplayFrame ReadFrame(JsonElement a)
    {
        int buttons = a[3].GetInt32();
        var f = new ReplayFrame
        {
            Input = new FrameInput(a[0].GetDouble(), new Vector2(a[1].GetSingle(), a[2].GetSingle()),
                (buttons & 1) != 0, (buttons & 2) != 0, (buttons & 4) != 0),
        };
        if (!double.IsFinite(f.Input.Dt) || f.Input.Dt < 0) throw new FormatException("bad time step");
        if (a.GetArrayLength() > 4)
        {
            var x = a[4];
            if (x.TryGetProperty("touch", out var touch))
                f.Touches = touch.EnumerateArray().Select(t => new Touch(t[0].GetInt32(), new Vector2(t[1].GetSingle(), t[2].GetSingle()), (TouchPhase)t[3].GetInt32())).ToArray();
            if (x.TryGetProperty("got", out var got)) f.Delivered = got.EnumerateArray().Select(g => g.GetString()!).ToArray();
            if (x.TryGetProperty("pause", out var pause)) f.PauseBefore = pause.GetBoolean();
            if (x.TryGetProperty("check", out var check)) f.Check = ulong.Parse(check.GetString()!, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }
        return f;
    }

    private static Dictionary<string, string> ReadEnding(JsonElement r)
    {
        var ending = new Dictionary<string, string>();
        foreach (var p in r.GetProperty("ending").EnumerateObject()) ending[p.Name] = p.Value.GetString() ?? "";
        return ending;
    }
}
