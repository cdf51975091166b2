using System.Runtime.InteropServices;
using Hangline.Engine;
using Raylib_cs;

namespace Hangline.App;

/// <summary>
/// Plays the engine's clips through raylib: one audio stream fed from the engine's mixer (master gain and limiter),
/// so overlapping clips never clip. Without an audio device it stays silent and says so in one line.
/// </summary>
internal sealed unsafe partial class AudioDevice : IDisposable
{
    private const int Frames = 1024; // ~23 ms a buffer: a click is heard at once, a 60 Hz loop refills in time
    private readonly AudioMixer mixer = new();
    private readonly float[] buffer = new float[Frames];
    private AudioStream stream;
    private bool opened;
    public bool Ready { get; private set; }

    /// <summary>
    /// Opens the sound device (once). Opening takes a while on machines without sound, and the loading screen makes
    /// none, so the window calls this after its first frame is shown.
    /// </summary>
    public void Open()
    {
        if (opened) return;
        opened = true;
        try
        {
            // the sound libraries list every device they tried on stderr; one line from us says it all
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (QuietStderr.Open()) Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Ready = Raylib.IsAudioDeviceReady();
            if (Ready)
            {
                Raylib.SetAudioStreamBufferSizeDefault(Frames);
                stream = Raylib.LoadAudioStream(Synth.Rate, 32, 1);
                Raylib.PlayAudioStream(stream);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Ready = false;
        }
        if (!Ready) Console.Error.WriteLine("Hangline: no sound device found; playing without sound.");
    }

    /// <summary>The player the engine calls (null when there is no device).</summary>
    public Action<AudioClip, float>? Player => Ready ? mixer.Play : null;

    /// <summary>Refills the stream's free buffers from the mixer; call once a loop turn.</summary>
    public void Pump()
    {
        if (!Ready) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            mixer.Mix(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, Frames);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>Points stderr at /dev/null while native code opens the sound device.</summary>
    private sealed partial class QuietStderr : IDisposable
    {
        private readonly int saved = -1;

        private QuietStderr(int saved) => this.saved = saved;

        public static QuietStderr? Open()
        {
            if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("HANGLINE_AUDIO_DEBUG") is not null) return null;
            try
            {
                Console.Error.Flush();
                int saved = dup(2);
                int devNull = open("/dev/null", 1 /* O_WRONLY */);
                if (saved < 0 || devNull < 0) return null;
                _ = dup2(devNull, 2);
                _ = close(devNull);
                return new QuietStderr(saved);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        public void Dispose()
        {
            if (saved < 0) return;
            _ = dup2(saved, 2);
            _ = close(saved);
        }

        [LibraryImport("libc", SetLastError = true)]
        private static partial int dup(int fd);

        [LibraryImport("libc", SetLastError = true)]
        private static partial int dup2(int fd, int fd2);

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        private static partial int close(int fd);
    }
}
