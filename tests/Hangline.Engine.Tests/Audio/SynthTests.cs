using Hangline.Engine;

namespace Hangline.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(0.05f, 0.9f)]   // a loud square wave: the limiter must take its peaks down
    [InlineData(1.2f, 0.01f)]   // a faint tone: raised to the target
    public void Finish_sets_the_loudness_and_keeps_peaks_under_the_ceiling(float seconds, float amplitude)
    {
        var s = Synth.Buffer(seconds);
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sign(Synth.Sine(220, i / (float)Synth.Rate));
        var m = Loudness.Measure(Synth.Finish("x", s));
        Assert.InRange(m.LoudnessDb, Synth.TargetDb - 1, Synth.TargetDb + 1);
        Assert.True(m.PeakDb <= -1f, $"peak {m.PeakDb} dBFS");
    }

    [Fact]
    public void Loudness_is_the_rms_of_the_loudest_400_ms()
    {
        // 1 s of silence, then 0.4 s at 0.5: the quiet part must not water the figure down
        var s = new float[(int)(1.4f * Synth.Rate)];
        for (int i = Synth.Rate; i < s.Length; i++) s[i] = 0.5f;
        Assert.Equal(20 * MathF.Log10(0.5f), Loudness.Measure(s, Synth.Rate).LoudnessDb, 0.1f);
    }

    [Fact]
    public void Overlapping_clips_never_clip_the_mix()
    {
        var loud = new float[Synth.Rate / 2];
        for (int i = 0; i < loud.Length; i++) loud[i] = 0.89f * Synth.Sine(300, i / (float)Synth.Rate);
        var clip = new AudioClip("loud", loud);
        var mixer = new AudioMixer();
        for (int i = 0; i < 6; i++) mixer.Play(clip, 1f);
        var output = new float[1024];
        float peak = 0;
        for (int block = 0; block < 30; block++)
        {
            mixer.Mix(output);
            foreach (var v in output) peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.5f, AudioMixer.Ceiling);
        Assert.Equal(0, mixer.Playing); // all ended after 0.5 s
    }
}
