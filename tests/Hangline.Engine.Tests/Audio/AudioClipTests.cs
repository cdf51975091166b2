/*
 * Checks that a clip given a render function runs it once, on the first read of its samples, while
 * a clip given samples counts as rendered at once.
 */
using Hangline.Engine;

namespace Hangline.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_rendered_clip_is_made_once_when_first_read_even_by_many_threads_at_once()
    {
        int renders = 0;
        var clip = new AudioClip("tone", () =>
        {
            Interlocked.Increment(ref renders);
            // Keeps the render open long enough for other threads to ask for the samples while it
            // runs.
            Thread.Sleep(20);
            return new float[4410];
        }, 44100);
        Assert.False(clip.IsRendered);
        Assert.Equal("tone", clip.name);
        Assert.Equal(0, renders);

        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.samples);
        Assert.Equal(1, renders);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.True(clip.IsRendered);
        // 4410 samples at 44100 a second last 0.1 s.
        Assert.Equal(0.1f, clip.length, 4);
    }

    [Fact]
    public void A_clip_of_samples_is_rendered_from_the_start()
    {
        var clip = new AudioClip("click", new float[441]);
        Assert.True(clip.IsRendered);
        Assert.Equal(0.01f, clip.length, 4);
    }
}
