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
    }

    /// <summary>The folder of the files, or null for memory only.</summary>
    public string? Folder => _folder;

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
    public string? FileOf(string service) => _folder is null ? null : Path.Combine(_folder, service + ".jsonl");

    /// <summary>Records one call.</summary>
    public void Record(string service, string kind, string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var copy = parameters is null || parameters.Count == 0
            ? (IReadOnlyDictionary<string, object>)new Dictionary<string, object>()
            : new Dictionary<string, object>(parameters);
        var call = new SdkCall(_clock(), service, kind, name, copy);
        lock (_gate)
        {
            if (_calls.Count == _capacity)
            {
                _calls.RemoveAt(0);
            }

            _calls.Add(call);
            if (_folder != null && !_fileFailed)
            {
                Append(call);
            }
        }
    }

    /// <summary>The JSON line written for a call.</summary>
    public static string ToJsonLine(SdkCall call)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", call.Time.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", call.Service);
            w.WriteString("kind", call.Kind);
            w.WriteString("name", call.Name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in call.Parameters)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case double d: w.WriteNumber(key, d); break;
                    case float f: w.WriteNumber(key, f); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case null: w.WriteNull(key); break;
                    default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(SdkCall call)
    {
        var path = FileOf(call.Service)!;
        try
        {
            Directory.CreateDirectory(_folder!);
            var line = Encoding.UTF8.GetBytes(ToJsonLine(call) + "\n");
            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length > _maxFileBytes)
            {
                Rotate(call.Service);
            }

            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            _log?.Log($"SDK stand-ins: cannot write {path}, keeping calls in memory only: {e.Message}");
        }
    }

    private void Rotate(string service)
    {
        string Numbered(int n) => Path.Combine(_folder!, $"{service}.{n}.jsonl");
        var current = FileOf(service)!;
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
