namespace Hangline.Engine;

/// <summary>
/// Writes the settings off the game's thread, so a frame never waits for a disk flush. One thread writes; at most
/// one snapshot waits for it, and a newer snapshot replaces one it has not taken yet: writes never overlap and the
/// file only ever moves forward. The snapshot is copied into one of two buffers kept for it, so a save allocates
/// nothing once the buffers fit the file.
/// </summary>
internal sealed class SettingsWriteBehind
{
    /// <summary>Writes one snapshot (numbered in the order taken) to disk; true when it is there. Never throws.</summary>
    public delegate bool WriteStep(ReadOnlySpan<byte> content, long serial);

    private readonly Lock _gate = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private readonly WriteStep _write;
    private readonly Action<bool> _written;
    private readonly Thread _thread;

    // the game thread fills _waiting; the writer swaps it with _spare when it takes it
    private byte[] _waiting = new byte[4096];
    private byte[]? _spare = new byte[4096];
    private int _waitingLength;
    private long _waitingSerial;
    private bool _hasWaiting, _writing, _stopping;

    /// <param name="write">The write itself, run on the writer's thread.</param>
    /// <param name="written">Told each write's result on the writer's thread, before waiters are let go.</param>
    public SettingsWriteBehind(WriteStep write, Action<bool> written)
    {
        _write = write;
        _written = written;
        // a background thread: a writer stuck on a dead disk must not keep the process alive after quitting
        _thread = new Thread(Run) { IsBackground = true, Name = "settings writer" };
        _thread.Start();
    }

    /// <summary>Whether a snapshot waits for the writer or is being written.</summary>
    public bool Busy
    {
        get
        {
            lock (_gate)
            {
                return _hasWaiting || _writing;
            }
        }
    }

    /// <summary>Hands a snapshot to the writer, replacing any it has not taken yet. False once the writer is closed.</summary>
    public bool Offer(ReadOnlySpan<byte> content, long serial)
    {
        bool wake;
        lock (_gate)
        {
            if (_stopping)
            {
                return false;
            }

            if (_waiting.Length < content.Length)
            {
                _waiting = new byte[Math.Max(content.Length, _waiting.Length * 2)];
            }

            content.CopyTo(_waiting);
            _waitingLength = content.Length;
            _waitingSerial = serial;
            wake = !_hasWaiting;
            _hasWaiting = true;
            _idle.Reset();
        }

        if (wake)
        {
            _wake.Release();
        }

        return true;
    }

    /// <summary>Waits until every snapshot handed over is written (or failed); false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _idle.Wait(timeout);

    /// <summary>Waits for the writes handed over, bounded by <paramref name="timeout"/>, then ends the writer. False on a timeout.</summary>
    public bool Close(TimeSpan timeout)
    {
        bool done = _idle.Wait(timeout);
        lock (_gate)
        {
            _stopping = true;
        }

        _wake.Release();
        if (done)
        {
            _thread.Join(timeout);
        }

        return done;
    }

    private void Run()
    {
        while (true)
        {
            _wake.Wait();
            byte[] buffer;
            int length;
            long serial;
            lock (_gate)
            {
                if (!_hasWaiting)
                {
                    if (_stopping)
                    {
                        return;
                    }

                    continue;
                }

                buffer = _waiting;
                length = _waitingLength;
                serial = _waitingSerial;
                _waiting = _spare!;
                _spare = null;
                _hasWaiting = false;
                _writing = true;
            }

            bool ok;
            try
            {
                ok = _write(buffer.AsSpan(0, length), serial);
            }
            catch (Exception)
            {
                ok = false; // the write step reports its own failures; this only keeps the writer alive
            }

            _written(ok);
            lock (_gate)
            {
                _spare = buffer;
                _writing = false;
                if (!_hasWaiting)
                {
                    _idle.Set();
                }
            }
        }
    }
}
