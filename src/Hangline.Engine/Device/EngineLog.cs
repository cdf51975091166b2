using System.Text;

namespace Hangline.Engine;

/// <summary>
/// The engine log: one plain text line per message, to the console and to
/// <c>logs/hangline-YYYYMMDD.log</c> in the data folder, with the latest lines kept in memory.
/// Logging never throws.
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>How many lines <see cref="Lines"/> keeps when no capacity is given.</summary>
    public const int DefaultCapacity = 1000;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly string? _logsFolder;
    private readonly bool _toConsole;
    private readonly int _capacity;
    private readonly Func<DateTime> _clock;
    private readonly Queue<string> _lines;
    private AppendFile? _file;
    private DateOnly _fileDay;
    private byte[] _lineBytes = []; // made with the log when it writes a file
    private bool _fileFailed;
    private bool _disposed;

    /// <summary>Creates a log.</summary>
    /// <param name="logsFolder">Folder for the daily log files; null writes no file.</param>
    /// <param name="writeToConsole">Whether each line also goes to standard output.</param>
    /// <param name="capacity">How many of the latest lines <see cref="Lines"/> keeps.</param>
    /// <param name="clock">Local clock for time stamps and file names; the system clock by default.</param>
    public EngineLog(string? logsFolder = null, bool writeToConsole = true, int capacity = DefaultCapacity, Func<DateTime>? clock = null)
    {
        _logsFolder = string.IsNullOrWhiteSpace(logsFolder) ? null : logsFolder;
        _toConsole = writeToConsole;
        _capacity = Math.Max(1, capacity);
        _clock = clock ?? (() => DateTime.Now);
        // a game writing a log file keeps its latest lines all session: room for them at once, so a line logged
        // in the middle of play never grows the queue
        if (_logsFolder != null) _lineBytes = new byte[256];
        _lines = new Queue<string>(_logsFolder != null && _capacity <= 4096 ? _capacity : Math.Min(_capacity, 64));
    }

    /// <summary>Raised after each line is written, with the message as logged.</summary>
    public event Action<string>? LineWritten;

    /// <summary>The latest messages, oldest first (a snapshot).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Writes one line. Line breaks inside the message become spaces so a message stays one line.</summary>
    public void Log(string message)
    {
        var line = OneLine(message);
        Action<string>? written;
        lock (_gate)
        {
            if (_lines.Count == _capacity)
            {
                _lines.Dequeue();
            }

            _lines.Enqueue(line);
            if (_toConsole)
            {
                WriteConsole(line);
            }

            if (_logsFolder != null && !_fileFailed && !_disposed)
            {
                WriteFile(line);
            }

            written = LineWritten;
        }

        try
        {
            written?.Invoke(line);
        }
        catch (Exception)
        {
            // A listener's fault must not turn logging into a crash.
        }
    }

    /// <summary>Closes the log file. Later lines still reach the console and <see cref="Lines"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseFile();
        }
    }

    private static string OneLine(string? message)
    {
        if (string.IsNullOrEmpty(message))
        {
            return string.Empty;
        }

        if (message.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            return message;
        }

        return message.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\r', ' ').Replace('\n', ' ');
    }

    private static void WriteConsole(string line)
    {
        try
        {
            Console.Out.WriteLine(line);
        }
        catch (Exception)
        {
            // A closed or broken standard output is not worth crashing for.
        }
    }

    private void WriteFile(string line)
    {
        try
        {
            var now = _clock();
            var day = DateOnly.FromDateTime(now);
            if (_file == null || day != _fileDay)
            {
                CloseFile();
                Directory.CreateDirectory(_logsFolder!);
                var path = Path.Combine(_logsFolder!, $"hangline-{now:yyyyMMdd}.log");
                _file = new AppendFile(path);
                _fileDay = day;
            }

            // The whole line in one append, so concurrent games never interleave within a line; put together in a
            // kept buffer, so a line logged in the middle of play costs no garbage for the file.
            Span<char> stamp = stackalloc char[16];
            if (!now.TryFormat(stamp, out int n, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture))
            {
                n = 0;
            }

            int need = Utf8.GetMaxByteCount(n + line.Length) + 2;
            if (_lineBytes.Length < need)
            {
                _lineBytes = new byte[Math.Max(need, _lineBytes.Length * 2)];
            }

            int length = Utf8.GetBytes(stamp[..n], _lineBytes);
            _lineBytes[length++] = (byte)' ';
            length += Utf8.GetBytes(line, _lineBytes.AsSpan(length));
            _lineBytes[length++] = (byte)'\n';
            _file.Append(_lineBytes, length);
        }
        catch (Exception e)
        {
            // Warn once, then keep logging to the console and memory only.
            _fileFailed = true;
            CloseFile();
            WriteConsole($"EngineLog: cannot write the log file in {_logsFolder}: {e.Message}");
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception)
        {
            // Nothing more to do for a file we are giving up on.
        }

        _file = null;
    }
}
