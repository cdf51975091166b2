namespace Hangline.Engine;

/// <summary>
/// Building blocks for sounds made in code at 44.1 kHz (so no sound files ship and a headless game builds the same
/// clips): oscillators, seeded noise, envelopes, and the finish every clip gets — edge fades, then its loudness set
/// to a target with its peaks kept under a ceiling.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    /// <summary>Loudness every clip is brought to unless told otherwise (dB of the loudest 400 ms, see <see cref="Loudness"/>).</summary>
    public const float TargetDb = -16f;

    /// <summary>No clip's sample goes above this (dBFS).</summary>
    public const float PeakCeilingDb = -1.5f;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static float Sine(float f, float t) => MathF.Sin(MathF.Tau * f * t);

    public static float Triangle(float f, float t)
    {
        float p = f * t;
        p -= MathF.Floor(p);
        return 4 * MathF.Abs(p - 0.5f) - 1;
    }

    /// <summary>A fast attack, then an exponential decay with the given time constant (seconds).</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A smooth rise over <paramref name="attack"/> and a fall to zero at <paramref name="length"/>.</summary>
    public static float Envelope(float t, float attack, float length)
    {
        if (t < 0 || t >= length) return 0;
        float a = t < attack ? t / attack : 1;
        float r = 1 - (t - attack) / Math.Max(1e-3f, length - attack);
        return a * Math.Clamp(r * r, 0, 1);
    }

    /// <summary>Seeded white noise in [-1, 1], the same run to run.</summary>
    public sealed class Noise(int seed)
    {
        private uint state = (uint)seed * 2654435761u + 1;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2 - 1;
        }
    }

    /// <summary>A state-variable filter (low, band and high pass at once) whose cutoff may move per sample.</summary>
    public sealed class Filter(float damping = 1f)
    {
        private float low, band;

        public float Low { get; private set; }
        public float Band { get; private set; }
        public float High { get; private set; }

        public void Step(float x, float cutoffHz)
        {
            float f = 2 * MathF.Sin(MathF.PI * Math.Clamp(cutoffHz, 10f, Rate / 6f) / Rate);
            low += f * band;
            float high = x - low - damping * band;
            band += f * high;
            (Low, Band, High) = (low, band, high);
        }
    }

    /// <summary>
    /// Fades the ends (no clicks), brings the clip's loudness to <paramref name="targetDb"/> and keeps every peak at or
    /// under <see cref="PeakCeilingDb"/> with a soft limiter, so clips sound equally loud and never clip.
    /// </summary>
    public static AudioClip Finish(string name, float[] s, float targetDb = TargetDb)
    {
        int fadeIn = Math.Min(s.Length / 4, Rate / 1000), fadeOut = Math.Min(s.Length / 4, Rate / 50);
        for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) s[^(i + 1)] *= i / (float)fadeOut;
        float ceiling = MathF.Pow(10, PeakCeilingDb / 20);
        // the limiter lowers the loudness a little, so gain and limit a few times
        for (int pass = 0; pass < 6; pass++)
        {
            var m = Loudness.Measure(s, Rate);
            if (m.LoudnessDb < -120) break;
            float gain = MathF.Pow(10, (targetDb - m.LoudnessDb) / 20);
            for (int i = 0; i < s.Length; i++) s[i] = SoftLimit(s[i] * gain, ceiling);
            if (MathF.Abs(Loudness.Measure(s, Rate).LoudnessDb - targetDb) < 0.25f) break;
        }
        return new AudioClip(name, s, Rate);
    }

    // linear up to 70 % of the ceiling, then a smooth knee that never reaches it
    internal static float SoftLimit(float x, float ceiling)
    {
        float knee = ceiling * 0.7f, a = MathF.Abs(x);
        if (a <= knee) return x;
        float room = ceiling - knee;
        return MathF.Sign(x) * (knee + room * MathF.Tanh((a - knee) / room));
    }
}

/// <summary>How loud a clip is: its peak, and the RMS of its loudest 400 ms (of the whole clip when shorter), in dB.</summary>
public readonly record struct Loudness(float Seconds, float PeakDb, float LoudnessDb)
{
    public const float WindowSeconds = 0.4f;

    public static Loudness Measure(AudioClip clip) => Measure(clip.samples, clip.frequency);

    public static Loudness Measure(ReadOnlySpan<float> s, int rate)
    {
        float peak = 0;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        int window = Math.Min(s.Length, (int)(WindowSeconds * rate));
        double loudest = 0;
        if (window > 0)
        {
            double sum = 0;
            for (int i = 0; i < window; i++) sum += s[i] * (double)s[i];
            loudest = sum;
            for (int i = window; i < s.Length; i++)
            {
                sum += s[i] * (double)s[i] - s[i - window] * (double)s[i - window];
                if (sum > loudest) loudest = sum;
            }
            loudest /= window;
        }
        return new Loudness(s.Length / (float)rate, Db(peak), Db((float)Math.Sqrt(Math.Max(0, loudest))));
    }

    private static float Db(float amplitude) => amplitude <= 1e-7f ? -140f : 20 * MathF.Log10(amplitude);
}
