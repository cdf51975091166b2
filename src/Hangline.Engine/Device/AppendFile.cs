using System.Runtime.InteropServices;

namespace Hangline.Engine;

/// <summary>
/// A file that is only ever appended to, one whole record per write. On Unix it is opened with O_APPEND, so
/// several games sharing a data folder add their lines at the true end of the file and never overwrite or cut into
/// each other's lines (.NET's own append mode seeks once at open and then writes at a private position).
/// </summary>
internal sealed class AppendFile : IDisposable
{
    private const int Interrupted = 4; // EINTR
    private readonly int _fd = -1;
    private readonly FileStream? _stream;

    /// <exception cref="IOException">The file cannot be opened.</exception>
    public AppendFile(string path)
    {
        _fd = OpenAppending(path);
        if (_fd < 0)
        {
            _stream = OpenStream(path);
        }
    }

    /// <summary>
    /// Opens, appends one record and closes, with no object kept in between (a line written in the middle of play
    /// allocates nothing for its file).
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened or the write failed.</exception>
    public static void AppendOnce(string path, byte[] buffer, int length)
    {
        int fd = OpenAppending(path);
        if (fd < 0)
        {
            using var stream = OpenStream(path);
            stream.Write(buffer, 0, length);
            return;
        }

        try
        {
            WriteAll(fd, buffer, length);
        }
        finally
        {
            _ = Libc.close(fd);
        }
    }

    // O_APPEND through libc; -1 where there is no usable libc (then .NET's stream is used)
    private static int OpenAppending(string path)
    {
        if (Libc.AppendFlags == 0)
        {
            return -1;
        }

        try
        {
            int fd = Libc.open(path, Libc.AppendFlags, 0x1A4 /* 0644 */);
            if (fd < 0)
            {
                throw new IOException($"cannot open {path} for appending (error {Marshal.GetLastPInvokeError()})");
            }

            return fd;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private static FileStream OpenStream(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    /// <summary>Appends <paramref name="record"/> in one write (a short write, which only a full disk causes, is finished in a second).</summary>
    /// <exception cref="IOException">The write failed.</exception>
    public void Append(byte[] record) => Append(record, record.Length);

    /// <summary>Appends the first <paramref name="length"/> bytes of <paramref name="buffer"/> in one write.</summary>
    /// <exception cref="IOException">The write failed.</exception>
    public void Append(byte[] buffer, int length)
    {
        if (_stream != null)
        {
            _stream.Write(buffer, 0, length);
            return;
        }

        WriteAll(_fd, buffer, length);
    }

    private static void WriteAll(int fd, byte[] buffer, int length)
    {
        var rest = buffer;
        int left = length;
        while (left > 0)
        {
            var written = (int)Libc.write(fd, rest, left);
            if (written < 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error == Interrupted)
                {
                    continue;
                }

                throw new IOException($"cannot append to the log (error {error})");
            }

            left -= written;
            if (left > 0)
            {
                rest = rest.AsSpan(written, left).ToArray(); // a short write is rare: copy what is left
            }
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        if (_fd >= 0)
        {
            _ = Libc.close(_fd);
        }
    }
}
