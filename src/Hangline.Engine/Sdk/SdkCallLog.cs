using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Hangline.Engine.Sdk;

/// <summary>One recorded SDK call: when, which service, what kind of call, its name and parameters.</summary>
public sealed record SdkCall(DateTimeOffset Time, string Service, string Kind, string Name, IReadOnlyDictionary<string, object> Parameters)
{
    /// <summary>A parameter as an int, or null when missing or not an integer.</summary>
    public int? Int(string key) => Parameters.TryGetValue(key, out var v) && v is int i ? i : null;

    /// <summary>A parameter as text, or null when missing or not text.</summary>
    public string? Text(string key) => Parameters.TryGetValue(key, out var v) ? v as string : null;
}

/// <summary>
/// Where the local SDK stand-ins put their calls: a bounded list in memory and, with a folder,
/// one JSON line per call in <c>&lt;folder&gt;/&lt;service&gt;.jsonl</c>, rotated by size.
/// Writing never throws; a file problem is logged once and the calls stay in memory.
/// </summary>
public sealed class SdkCallLog
{
    /// <summary>Size at which a service's file is rotated.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    /// <summary>Rotated files kept per service (<c>x.1.jsonl</c> … <c>x.3.jsonl</c>).</summary>
    public const int DefaultKeepFiles = 3;

    /// <summary>Calls kept in memory.</summary>
    public const int DefaultMemoryCapacity = 2000;

    private readonly Lock _gate = new();
    private readonly List<SdkCall> _calls = new();
    private readonly string? _folder;
    private readonly EngineLog? _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly long _maxFileBytes;
    private readonly int _keepFiles;
    private readonly int _capacity;
    private bool _fileFailed;

    /// <summary>Creates a call log.</summary>
    /// <param name="folder">Folder for the JSON-lines files (the data folder's <c>events/</c>); null keeps calls in memory only.</param>
    /// <param name="log">Where a file problem is reported.</param>
    /// <param name="clock">Clock for the time stamps; the system clock by default.</param>
    /// <param name="maxFileBytes">Size at which a file is rotated.</param>
    /// <param name="keepFiles">Rotated files kept per service.</param>
    /// <param name="memoryCapacity">Latest calls kept in memory.</param>
    public SdkCallLog(string? folder = null, EngineLog? log = null, Func<DateTimeOffset>? clock = null,
        long maxFileBytes = DefaultMaxFileBytes, int keepFiles = DefaultKeepFiles, int memoryCapacity = DefaultMemoryCapacity)
    {
        _folder = string.IsNullOrWhiteSpace(folder) ? null : folder;
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.Now);
        _maxFileBytes = Math.Max(256, maxFileBytes);
        _keepFiles = Math.Max(0, keepFiles);
        _capacity = Math.Max(1, memoryCapacity);
        // A game writing files keeps its latest calls all session: room for them at once, so the list never
        // grows (and allocates) in the frame of an event. Memory-only logs (tests, verify) grow as needed.
        if (_folder != null && _capacity <= 1 << 16)
        {
            _calls.Capacity = _capacity;
        }
        if (_folder != null)
        {
            _line = new ArrayBufferWriter<byte>(512);
            _bytes = new byte[512];
        }
    }

    /// <summary>The folder of the files, or null for memory only.</summary>
    public string? Folder => _folder;

    /// <summary>Calls recorded since the log was made (those dropped from memory included); cheap to read every frame.</summary>
    public long RecordedCount
    {
        get
        {
            lock (_gate)
            {
                return _recorded;
            }
        }
    }

    private long _recorded;

    /// <summary>The latest calls, oldest first (a snapshot).</summary>
    public IReadOnlyList<SdkCall> Calls
    {
        get
        {
            lock (_gate)
            {
                return [.. _calls];
            }
        }
    }

    /// <summary>The latest calls to one service (a snapshot).</summary>
    public IReadOnlyList<SdkCall> CallsOf(string service)
    {
        lock (_gate)
        {
            return _calls.Where(c => c.Service == service).ToList();
        }
    }

    /// <summary>Forgets the calls held in memory (files stay).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _calls.Clear();
        }
    }

    /// <summary>The file of a service.</summary>
    public string? FileOf(string service)
    {
        if (_folder is null)
        {
            return null;
        }

        lock (_paths)
        {
            if (!_paths.TryGetValue(service, out var path))
            {
                _paths[service] = path = Path.Combine(_folder, service + ".jsonl");
            }

            return path;
        }
    }

    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);

    /// <summary>Records one call.</summary>
    public void Record(string service, string kind, string name, IReadOnlyDictionary<string, object>? parameters = null)
        => Record(service, kind, name, CallParameters.Copy(parameters));

    /// <summary>Records one call whose parameters the caller hands over (nobody else keeps them).</summary>
    internal void Record(string service, string kind, string name, CallParameters parameters)
    {
        var call = new SdkCall(_clock(), service, kind, name, parameters);
        lock (_gate)
        {
            if (_calls.Count == _capacity)
            {
                _calls.RemoveAt(0);
            }

            _calls.Add(call);
            _recorded++;
            if (_folder != null && !_fileFailed)
            {
                Append(call);
            }
        }
    }

    /// <summary>The JSON line written for a call.</summary>
    public static string ToJsonLine(SdkCall call)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            Write(w, call);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static void Write(Utf8JsonWriter w, SdkCall call)
    {
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        if (call.Time.TryFormat(time, out int n, "yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture))
        {
            w.WriteString("time", time[..n]);
        }
        else
        {
            w.WriteString("time", call.Time.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
        }

        w.WriteString("service", call.Service);
        w.WriteString("kind", call.Kind);
        w.WriteString("name", call.Name);
        w.WriteStartObject("parameters");
        if (call.Parameters is CallParameters pairs)
        {
            foreach (var (key, value) in pairs)
            {
                WriteParameter(w, key, value);
            }
        }
        else
        {
            foreach (var (key, value) in call.Parameters)
            {
                WriteParameter(w, key, value);
            }
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteParameter(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case double d: w.WriteNumber(key, d); break;
            case float f: w.WriteNumber(key, f); break;
            case bool b: w.WriteBoolean(key, b); break;
            case null: w.WriteNull(key); break;
            case string text: w.WriteString(key, text); break;
            default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    // One line buffer and one writer, reused, and each file's size kept: a call written in a frame allocates
    // nothing beyond its record. The file is opened for each line, so nothing stays open when the game goes away.
    // Made with the log when it has a folder; a log in memory only (tests, verify) never encodes a line.
    private ArrayBufferWriter<byte>? _line;
    private Utf8JsonWriter? _writer;
    private byte[] _bytes = [];
    private readonly Dictionary<string, long> _sizes = new(StringComparer.Ordinal);

    private void Append(SdkCall call)
    {
        var path = FileOf(call.Service)!;
        try
        {
            int length = Encode(call);
            if (!_sizes.TryGetValue(call.Service, out long size))
            {
                Directory.CreateDirectory(_folder!);
                var info = new FileInfo(path);
                size = info.Exists ? info.Length : 0;
            }

            if (size > 0 && size + length > _maxFileBytes)
            {
                Rotate(call.Service);
                size = 0;
            }

            try
            {
                AppendFile.AppendOnce(path, _bytes, length);
            }
            catch (IOException) when (!Directory.Exists(_folder))
            {
                // the folder went away under us: make it again, as the first call did
                Directory.CreateDirectory(_folder!);
                AppendFile.AppendOnce(path, _bytes, length);
            }

            _sizes[call.Service] = size + length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            _log?.Log($"SDK stand-ins: cannot write {path}, keeping calls in memory only: {e.Message}");
        }
    }

    /// <summary>The call's JSON line, newline included, into the reused byte buffer; its length.</summary>
    private int Encode(SdkCall call)
    {
        var line = _line ??= new ArrayBufferWriter<byte>(512);
        line.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(line, LineOptions);
        }
        else
        {
            _writer.Reset(line);
        }

        Write(_writer, call);
        _writer.Flush();
        int length = line.WrittenCount + 1;
        if (_bytes.Length < length)
        {
            _bytes = new byte[Math.Max(length, _bytes.Length * 2)];
        }

        line.WrittenSpan.CopyTo(_bytes);
        _bytes[length - 1] = (byte)'\n';
        return length;
    }

    private void Rotate(string service)
    {
        string Numbered(int n) => Path.Combine(_folder!, $"{service}.{n}.jsonl");
        var current = FileOf(service)!;
        if (!File.Exists(current))
        {
            return; // removed meanwhile: the next line starts it again
        }

        if (_keepFiles == 0)
        {
            File.Delete(current);
            return;
        }

        if (File.Exists(Numbered(_keepFiles)))
        {
            File.Delete(Numbered(_keepFiles));
        }

        for (int n = _keepFiles - 1; n >= 1; n--)
        {
            if (File.Exists(Numbered(n)))
            {
                File.Move(Numbered(n), Numbered(n + 1));
            }
        }

        File.Move(current, Numbered(1));
    }
}

/// <summary>
/// A call's parameters that never change once made: a few keys in one small array, read in the order given.
/// Lookups walk the array, which beats hashing at this size. Being fixed, they are recorded as they are, without a
/// copy, so an analytics event sent in a frame costs two small objects.
/// </summary>
public sealed class CallParameters : IReadOnlyDictionary<string, object>
{
    public static readonly CallParameters None = new([]);

    private readonly KeyValuePair<string, object>[] _pairs;

    internal CallParameters(KeyValuePair<string, object>[] pairs) => _pairs = pairs;

    /// <summary>One parameter.</summary>
    public static CallParameters Of(string key, object value) => new([new(key, value)]);

    /// <summary>Two parameters, in this order.</summary>
    public static CallParameters Of(string key1, object value1, string key2, object value2) => new([new(key1, value1), new(key2, value2)]);

    /// <summary>These parameters as they are (fixed already), or a fixed copy of them.</summary>
    public static CallParameters Copy(IReadOnlyDictionary<string, object>? parameters)
    {
        if (parameters is CallParameters fixedAlready)
        {
            return fixedAlready;
        }

        if (parameters is null || parameters.Count == 0)
        {
            return None;
        }

        var pairs = new KeyValuePair<string, object>[parameters.Count];
        int i = 0;
        foreach (var kv in parameters)
        {
            if (i == pairs.Length)
            {
                break; // a dictionary that grew while being copied: keep what was counted
            }

            pairs[i++] = kv;
        }

        return new CallParameters(i == pairs.Length ? pairs : pairs[..i]);
    }

    public object this[string key] => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"no parameter \"{key}\"");

    public IEnumerable<string> Keys => _pairs.Select(p => p.Key);

    public IEnumerable<object> Values => _pairs.Select(p => p.Value);

    public int Count => _pairs.Length;

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    public bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out object value)
    {
        foreach (var p in _pairs)
        {
            if (string.Equals(p.Key, key, StringComparison.Ordinal))
            {
                value = p.Value;
                return true;
            }
        }

        value = null;
        return false;
    }

    public Enumerator GetEnumerator() => new(_pairs);

    IEnumerator<KeyValuePair<string, object>> IEnumerable<KeyValuePair<string, object>>.GetEnumerator() => ((IEnumerable<KeyValuePair<string, object>>)_pairs).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _pairs.GetEnumerator();

    /// <summary>Walks the pairs without a boxed enumerator.</summary>
    public struct Enumerator(KeyValuePair<string, object>[] pairs)
    {
        private int _i = -1;

        public readonly KeyValuePair<string, object> Current => pairs[_i];

        public bool MoveNext() => ++_i < pairs.Length;
    }
}
