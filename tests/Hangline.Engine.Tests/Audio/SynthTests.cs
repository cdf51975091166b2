using Hangline.Engine;

namespace Hangline.Engine.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void SynthesisedClipsAreAudibleAndInRange()
    {
        foreach (var clip in new[] { Synth.Death(), Synth.Gold(), Synth.Victory(), Synth.CannonShot(), Synth.ButtonClick() })
        {
            Assert.True(clip.length is > 0.05f and < 2f, clip.name);
            float peak = 0;
            foreach (var v in clip.samples) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.1f, 1f);
        }
    }
}
