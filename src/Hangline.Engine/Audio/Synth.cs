namespace Hangline.Engine;

/// <summary>
/// The game's sounds, made from oscillators and noise at 44.1 kHz, so no sound files ship and headless games can
/// build the same clips. Each call builds a new clip: build once and keep it.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    /// <summary>A falling, buzzing "wah-wah" for a death.</summary>
    public static AudioClip Death()
    {
        var s = Buffer(0.75f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 420 * MathF.Pow(0.35f, t / 0.75f) * (1 + 0.04f * MathF.Sin(t * 38));
            phase += f / Rate;
            float saw = (float)(2 * (phase - Math.Floor(phase + 0.5)));
            float sq = MathF.Sign(MathF.Sin((float)(phase * Math.Tau)));
            s[i] = (0.55f * saw + 0.25f * sq) * Envelope(t, 0.01f, 0.75f) * 0.5f;
        }
        return Finish("death", s);
    }

    /// <summary>A bright two-note coin chime.</summary>
    public static AudioClip Gold()
    {
        var s = Buffer(0.45f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.08f ? 987.8f : 1318.5f;
            float local = t < 0.08f ? t : t - 0.08f;
            float env = MathF.Exp(-local * (t < 0.08f ? 20 : 7));
            s[i] = (Sine(f, t) * 0.6f + Sine(f * 2, t) * 0.2f + Sine(f * 3, t) * 0.08f) * env * 0.55f;
        }
        return Finish("gold", s);
    }

    /// <summary>A rising major arpeggio with a held chord.</summary>
    public static AudioClip Victory()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var s = Buffer(1.3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            for (int n = 0; n < notes.Length; n++)
            {
                float start = n * 0.11f;
                if (t < start) continue;
                float lt = t - start;
                float hold = n == notes.Length - 1 ? 0.9f : 0.35f;
                float env = Envelope(lt, 0.01f, hold);
                v += (Sine(notes[n], lt) * 0.5f + Triangle(notes[n] * 2, lt) * 0.15f) * env;
            }
            s[i] = v * 0.35f;
        }
        return Finish("victory", s);
    }

    /// <summary>A low thump with a burst of noise.</summary>
    public static AudioClip CannonShot()
    {
        var s = Buffer(0.6f);
        var rng = new Random(7);
        float low = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.08f; // one-pole low-pass for a dull boom
            float f = 110 * MathF.Exp(-t * 9) + 40;
            phase += f / Rate;
            float body = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 7);
            s[i] = (body * 0.8f + low * 1.6f * MathF.Exp(-t * 10) + noise * 0.25f * MathF.Exp(-t * 40)) * 0.6f;
        }
        return Finish("cannon", s);
    }

    /// <summary>A short soft "tock" for buttons.</summary>
    public static AudioClip ButtonClick()
    {
        var s = Buffer(0.08f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = (Sine(1800 * MathF.Exp(-t * 30), t) * 0.7f + Sine(600, t) * 0.3f) * MathF.Exp(-t * 60) * 0.5f;
        }
        return Finish("click", s);
    }

    /// <summary>A splash of filtered noise (falling into liquid).</summary>
    public static AudioClip Splash()
    {
        var s = Buffer(0.7f);
        var rng = new Random(3);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * (0.5f * MathF.Exp(-t * 4) + 0.05f);
            s[i] = lp * Envelope(t, 0.01f, 0.7f) * 0.7f;
        }
        return Finish("splash", s);
    }

    /// <summary>A soft rising whoosh (route released, pulley off).</summary>
    public static AudioClip Whoosh()
    {
        var s = Buffer(0.35f);
        var rng = new Random(5);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * (0.05f + 0.3f * t / 0.35f);
            s[i] = lp * MathF.Sin(MathF.PI * t / 0.35f) * 0.6f;
        }
        return Finish("whoosh", s);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float Sine(float f, float t) => MathF.Sin(MathF.Tau * f * t);

    private static float Triangle(float f, float t)
    {
        float p = f * t;
        p -= MathF.Floor(p);
        return 4 * MathF.Abs(p - 0.5f) - 1;
    }

    // attack then a linear-ish release to zero at the end
    private static float Envelope(float t, float attack, float length)
    {
        if (t < 0 || t >= length) return 0;
        float a = t < attack ? t / attack : 1;
        float r = 1 - (t - attack) / Math.Max(1e-3f, length - attack);
        return a * Math.Clamp(r * r, 0, 1);
    }

    private static AudioClip Finish(string name, float[] s)
    {
        // a short fade at both ends keeps clicks out
        int fade = Math.Min(s.Length / 4, Rate / 400);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s, Rate);
    }
}
