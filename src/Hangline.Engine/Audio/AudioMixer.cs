namespace Hangline.Engine;

/// <summary>
/// Mixes the clips that play into one mono stream with a master gain and a peak limiter, so any number of
/// overlapping clips never clips the output. Allocation-free after construction; call from one thread.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxVoices = 12;

    /// <summary>The limiter keeps every output sample at or under this.</summary>
    public const float Ceiling = 0.95f;

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly int rate;
    private readonly float release;
    private float limiterGain = 1f;
    private long started;

    public AudioMixer(int rate = Synth.Rate)
    {
        this.rate = rate;
        release = 1f - MathF.Exp(-1f / (0.08f * rate)); // back to full gain over about 80 ms
    }

    /// <summary>Gain applied before the limiter (1 = clips at their own level).</summary>
    public float MasterGain { get; set; } = 1f;

    /// <summary>Clips sounding now.</summary>
    public int Playing
    {
        get
        {
            int n = 0;
            foreach (var v in voices) if (v.Samples is not null) n++;
            return n;
        }
    }

    /// <summary>Starts a clip; when every voice is busy the oldest gives way.</summary>
    public void Play(AudioClip clip, float volume)
    {
        if (clip.samples.Length == 0 || volume <= 0) return;
        int slot = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Samples is null) { slot = i; break; }
            if (voices[i].Started < voices[slot].Started) slot = i;
        }
        voices[slot] = new Voice(clip.samples, clip.frequency / (double)rate, Math.Clamp(volume, 0f, 1f), ++started);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (int v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (voice.Samples is not { } s) continue;
            for (int i = 0; i < output.Length; i++)
            {
                int at = (int)voice.Position;
                if (at >= s.Length) { voice = default; break; }
                output[i] += s[at] * voice.Gain;
                voice.Position += voice.Step;
            }
            if (voice.Samples is not null && voice.Position >= s.Length) voice = default;
        }
        float master = MasterGain;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i] * master, a = MathF.Abs(x);
            // slow release, instant attack: no sample over the ceiling
            limiterGain += (1f - limiterGain) * release;
            if (a * limiterGain > Ceiling) limiterGain = Ceiling / a * 0.9999f;
            output[i] = x * limiterGain;
        }
    }

    private record struct Voice(float[]? Samples, double Step, float Gain, long Started)
    {
        public double Position;
    }
}
