using Hangline.App.Render;

namespace Hangline.App.Tests;

public class MipChainTests
{
    [Theory]
    // width, height, channels, levels: each level halves (down to one pixel a side) until 1 x 1
    [InlineData(4, 4, 4, 3)]
    [InlineData(5, 3, 2, 3)]
    [InlineData(1, 8, 4, 4)]
    [InlineData(1, 1, 2, 1)]
    public void TheChainHoldsEveryLevelDownToOnePixelEachTheAverageOfTheFourBelow(int w, int h, int channels, int levels)
    {
        var pixels = new byte[w * h * channels];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 % 251);
        var chain = MipChain.Of(pixels, w, h, channels);

        Assert.Equal(levels, chain.Levels);
        int total = 0;
        for (int lw = w, lh = h, l = 0; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += lw * lh;
        Assert.Equal(total * channels, chain.Data.Length);
        Assert.Equal(pixels, chain.Data[..pixels.Length]);
        if (levels == 1) return;

        // level 1, pixel (0, 0): the 2 x 2 block at the corner (a one-pixel side repeats itself)
        int x1 = Math.Min(1, w - 1), y1 = Math.Min(1, h - 1);
        for (int k = 0; k < channels; k++)
        {
            int sum = pixels[k] + pixels[x1 * channels + k] + pixels[y1 * w * channels + k] + pixels[(y1 * w + x1) * channels + k];
            Assert.Equal((byte)((sum + 2) / 4), chain.Data[pixels.Length + k]);
        }
    }
}
