/*
 * Implements a command that exports every clip in Sounds.All to a folder and prints one line of
 * measurements for each. Create wires the folder argument and the invocation's output streams to
 * Write, which encodes each clip through Wav and returns the process's exit code.
 */
using System.CommandLine;
using System.Globalization;
using Hangline.Engine;
using Hangline.Game.Automation;
using Hangline.Game.Scenes;

namespace Hangline.App;

/// <summary>"sounds DIR": every clip of the game as a WAV file, with its duration, peak and loudness, for review.</summary>
internal static class SoundsCommand
{
    public static Command Create()
    {
        var dir = Cli.FolderArgument("DIR", "The folder for the WAV files (made if missing).");
        var sounds = new Command("sounds", "Write every sound of the game as a 44.1 kHz WAV file and print its duration, peak and loudness.") { dir };
        sounds.SetAction(parse => Write(parse.GetValue(dir)!, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return sounds;
    }

    public static int Write(string folder, TextWriter output, TextWriter errors)
    {
        // Only file-system failures become a message and an exit code; other exceptions propagate.
        // Files written before a failure stay on disk.
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var clip in Sounds.All)
            {
                var path = Path.Combine(folder, clip.name + ".wav");
                File.WriteAllBytes(path, Wav(clip));
                var m = Loudness.Measure(clip);
                // The invariant culture keeps the decimal point the same on every machine.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{clip.name + ".wav",-12} {m.Seconds,5:0.00} s   peak {m.PeakDb,5:0.0} dBFS   loudness {m.LoudnessDb,5:0.0} dB"));
            }
            return ExitCode.Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"sounds: could not write the WAV files in {folder}: {e.Message}");
            return ExitCode.CouldNotSave;
        }
    }

    /// <summary>16-bit mono PCM in a RIFF/WAVE container.</summary>
    public static byte[] Wav(AudioClip clip)
    {
        int bytes = clip.samples.Length * 2;
        using var ms = new MemoryStream(44 + bytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than the full 44 of the
        // header. BinaryWriter writes little-endian, as the format requires.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.frequency);
        // Bytes per second: one channel of 2-byte samples, so 44100 Hz gives 88200.
        w.Write(clip.frequency * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // Clamping comes before the cast, since a sample beyond full scale would not fit a short.
        // Both ends scale alike, to 32767 and -32767.
        foreach (var v in clip.samples) w.Write((short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767));
        w.Flush();
        return ms.ToArray();
    }
}
