using Hangline.Engine;
using Raylib_cs;

namespace Hangline.App;

/// <summary>
/// Plays the engine's clips through raylib. Without an audio device it stays silent; a clip is turned into a sound
/// once and kept, with a few aliases so the same clip can overlap itself.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    private const int Voices = 3;
    private readonly Dictionary<AudioClip, (Sound main, Sound[] aliases, int next)> sounds = new();
    public bool Ready { get; }

    public AudioDevice()
    {
        try
        {
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception)
        {
            Ready = false;
        }
    }

    /// <summary>The player the engine calls (null when there is no device).</summary>
    public Action<AudioClip, float>? Player => Ready ? Play : null;

    private void Play(AudioClip clip, float volume)
    {
        if (!sounds.TryGetValue(clip, out var entry))
        {
            var main = Load(clip);
            var aliases = new Sound[Voices];
            aliases[0] = main;
            for (int i = 1; i < Voices; i++) aliases[i] = Raylib.LoadSoundAlias(main);
            entry = (main, aliases, 0);
        }
        var s = entry.aliases[entry.next];
        entry.next = (entry.next + 1) % Voices;
        sounds[clip] = entry;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    private static Sound Load(AudioClip clip)
    {
        var pcm = new short[clip.samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * 32767);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            return Raylib.LoadSoundFromWave(wave); // copies the samples
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var (main, aliases, _) in sounds.Values)
        {
            for (int i = 1; i < aliases.Length; i++) Raylib.UnloadSoundAlias(aliases[i]);
            Raylib.UnloadSound(main);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
