using Hangline.Engine;

namespace Hangline.Game.Scenes;

/// <summary>
/// Every sound of the game, synthesised once per run at 44.1 kHz and brought to the same loudness
/// (<see cref="Synth.Finish"/>). Buttons and the ride's whoosh sit a little lower: they are frequent and light.
/// </summary>
public static class Sounds
{
    private const float LightDb = Synth.TargetDb - 3;

    /// <summary>A fall: a whistle gliding down, then a soft thud.</summary>
    public static readonly AudioClip Death = Later("death", MakeDeath);

    /// <summary>A coin: two bell strikes with a ringing tail.</summary>
    public static readonly AudioClip Gold = Later("gold", MakeGold);

    /// <summary>A rising jingle that ends on a held major chord (about 2 s).</summary>
    public static readonly AudioClip Victory = Later("victory", MakeVictory);

    /// <summary>A cannon: a crack, a thump with overtones small speakers can play, and a fade.</summary>
    public static readonly AudioClip CannonShot = Later("cannon", MakeCannon);

    /// <summary>A soft click for buttons and switches.</summary>
    public static readonly AudioClip Click = Later("click", MakeClick);

    /// <summary>A light whoosh when a ride starts.</summary>
    public static readonly AudioClip Whoosh = Later("whoosh", MakeWhoosh);

    /// <summary>Every clip, for review (<c>hangline sounds DIR</c>) and the loudness checks.</summary>
    public static IReadOnlyList<AudioClip> All { get; } = [Death, Gold, Victory, CannonShot, Click, Whoosh];

    /// <summary>
    /// Synthesises every clip on a pool thread, for a game that plays them: the window calls this once its first
    /// frame is up, so no sound is made in the middle of a frame. A headless game never reads the samples.
    /// </summary>
    public static void RenderInBackground() => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        foreach (var clip in All) _ = clip.samples;
    }, null);

    // Made when first heard: a second of samples costs ~40 ms and ~1 MB, which a cold headless run would pay for nothing.
    private static AudioClip Later(string name, Func<AudioClip> make) => new(name, () => make().samples, Synth.Rate);

    private static AudioClip MakeDeath()
    {
        var s = Synth.Buffer(1.05f);
        double phase = 0;
        var noise = new Synth.Noise(11);
        var thudNoise = new Synth.Filter(1.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // the glide: 880 Hz down to 160 Hz over 0.75 s, with a little wobble
            float glide = 0;
            if (t < 0.8f)
            {
                float f = 880 * MathF.Pow(160f / 880f, MathF.Min(t / 0.75f, 1)) * (1 + 0.015f * MathF.Sin(MathF.Tau * 6 * t));
                phase += f / Synth.Rate;
                float p = (float)(phase - Math.Floor(phase));
                float tri = 4 * MathF.Abs(p - 0.5f) - 1;
                glide = (0.7f * MathF.Sin(MathF.Tau * p) + 0.3f * tri) * Synth.Envelope(t, 0.02f, 0.8f);
            }
            // the thud on landing
            float lt = t - 0.78f;
            float thud = 0;
            if (lt >= 0)
            {
                thud = MathF.Sin(MathF.Tau * (140 - 60 * MathF.Min(lt / 0.1f, 1)) * lt) * Synth.Pluck(lt, 0.003f, 0.07f);
                thudNoise.Step(noise.Next(), 500);
                thud += thudNoise.Low * 2.5f * Synth.Pluck(lt, 0.002f, 0.04f);
            }
            s[i] = 0.5f * glide + 0.9f * thud;
        }
        return Synth.Finish("death", s);
    }

    private static AudioClip MakeGold()
    {
        var s = Synth.Buffer(0.95f);
        // bell partials: a struck bar rings at inharmonic ratios, the high ones dying first
        (float ratio, float gain, float decay)[] partials = [(1f, 1f, 0.35f), (2.76f, 0.45f, 0.12f), (5.4f, 0.25f, 0.05f), (2f, 0.2f, 0.25f)];
        (float start, float hz, float gain)[] strikes = [(0, 987.77f, 0.7f), (0.09f, 1318.51f, 1f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate, v = 0;
            foreach (var (start, hz, gain) in strikes)
            {
                float lt = t - start;
                if (lt < 0) continue;
                foreach (var (ratio, pg, decay) in partials)
                    v += gain * pg * Synth.Sine(hz * ratio, lt) * Synth.Pluck(lt, 0.002f, decay);
            }
            s[i] = v;
        }
        return Synth.Finish("gold", s);
    }

    private static AudioClip MakeVictory()
    {
        const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.5f, G4 = 392f;
        (float start, float hz, float length, float gain)[] notes =
        [
            (0.00f, C5, 0.22f, 0.8f), (0.14f, E5, 0.22f, 0.8f), (0.28f, G5, 0.22f, 0.8f), (0.42f, C6, 0.3f, 0.9f),
            (0.62f, G5, 0.18f, 0.7f), (0.76f, C6, 0.3f, 0.9f),
            // the closing chord, held and let ring
            (1.00f, C5, 1.05f, 0.6f), (1.00f, E5, 1.05f, 0.55f), (1.00f, G5, 1.05f, 0.5f), (1.00f, C6, 1.05f, 0.45f), (1.00f, G4, 1.05f, 0.45f),
        ];
        var s = Synth.Buffer(2.1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate, v = 0;
            foreach (var (start, hz, length, gain) in notes)
            {
                float lt = t - start;
                if (lt < 0 || lt >= length) continue;
                float env = Synth.Envelope(lt, 0.008f, length) * (0.65f + 0.35f * MathF.Exp(-lt * 6));
                v += gain * env * (Synth.Sine(hz, lt) + 0.3f * Synth.Sine(hz * 2, lt) + 0.12f * Synth.Triangle(hz * 3, lt));
            }
            s[i] = v;
        }
        return Synth.Finish("victory", s);
    }

    private static AudioClip MakeCannon()
    {
        var s = Synth.Buffer(0.75f);
        var noise = new Synth.Noise(7);
        var crack = new Synth.Filter(0.8f);
        var body = new Synth.Filter(0.9f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = noise.Next();
            crack.Step(n, 3500);
            body.Step(n, 900 * MathF.Exp(-t * 5) + 250);
            // the thump glides down from 180 Hz; its 2nd and 3rd harmonics carry it on small speakers
            float f = 120 * MathF.Exp(-t * 12) + 60;
            phase += f / Synth.Rate;
            float p = (float)(phase * Math.Tau);
            float thump = (MathF.Sin(p) + 0.6f * MathF.Sin(2 * p) + 0.35f * MathF.Sin(3 * p)) * Synth.Pluck(t, 0.004f, 0.12f);
            float fade = Synth.Envelope(t, 0.001f, 0.75f);
            s[i] = (1.1f * crack.High * Synth.Pluck(t, 0.0005f, 0.012f) + 0.9f * body.Band * Synth.Pluck(t, 0.002f, 0.1f) + 0.8f * thump) * fade;
        }
        return Synth.Finish("cannon", s);
    }

    private static AudioClip MakeClick()
    {
        var s = Synth.Buffer(0.06f);
        var noise = new Synth.Noise(3);
        var tick = new Synth.Filter(1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            tick.Step(noise.Next(), 2500);
            s[i] = (Synth.Sine(1100 - 2500 * t, t) + 0.4f * tick.Band) * Synth.Pluck(t, 0.001f, 0.012f);
        }
        return Synth.Finish("click", s, LightDb);
    }

    private static AudioClip MakeWhoosh()
    {
        var s = Synth.Buffer(0.45f);
        var noise = new Synth.Noise(5);
        var sweep = new Synth.Filter(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate, k = t / 0.45f;
            sweep.Step(noise.Next(), 400 + 2200 * MathF.Sin(MathF.PI * k));
            s[i] = sweep.Band * MathF.Pow(MathF.Sin(MathF.PI * k), 1.5f);
        }
        return Synth.Finish("whoosh", s, LightDb);
    }
}
