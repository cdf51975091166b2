using Hangline.Engine;

namespace Hangline.Game.Scenes;

/// <summary>The hazards' sounds, synthesised once.</summary>
internal static class Sounds
{
    private const int Rate = 22050;

    /// <summary>A cannon shot: a low thump under a burst of decaying noise.</summary>
    public static readonly AudioClip CannonShot = Shot();

    private static AudioClip Shot()
    {
        int n = (int)(0.55f * Rate);
        var samples = new float[n];
        var rng = new Random(7);
        float lowpass = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 9f);
            lowpass += 0.25f * ((float)(rng.NextDouble() * 2 - 1) - lowpass);
            float thump = MathF.Sin(MathF.Tau * (70f - 40f * t) * t) * MathF.Exp(-t * 6f);
            samples[i] = 0.8f * (0.55f * lowpass * env + 0.6f * thump) * MathF.Min(1f, i / (0.002f * Rate));
        }
        return new AudioClip("cannon shot", samples, Rate);
    }
}
