using Hangline.App.Render;

namespace Hangline.App.Tests;

public class PictureHalvesTests
{
    // frames of one preview: which part each draws, and on which a finished picture can be shown
    private static string Frames(params (bool current, bool turning)[] frames)
    {
        var last = PictureHalf.Whole;
        var drawn = new List<string>();
        foreach (var (current, turning) in frames)
        {
            last = PictureHalves.Next(current, turning, last);
            drawn.Add((last switch { PictureHalf.Whole => "W", PictureHalf.First => "1", _ => "2" }) + (PictureHalves.Completes(last) ? "!" : ""));
        }
        return string.Join(" ", drawn);
    }

    [Theory]
    // a turning subject: its first picture whole, then every picture in two halves, shown after the second
    [InlineData("W! 1 2! 1 2!", false, true, true, true, true)]
    // a new subject (or size) in the middle of a picture: drawn whole at once, then halves again
    [InlineData("W! 1 W! 1 2!", false, true, false, true, true)]
    public void A_turning_preview_draws_its_pictures_in_halves(string expected, params bool[] current)
        => Assert.Equal(expected, Frames(current.Select(c => (c, true)).ToArray()));

    [Fact]
    public void A_still_preview_is_drawn_whole_and_a_first_half_never_completes_a_picture()
    {
        Assert.Equal("W! W!", Frames((false, false), (true, false)));
        Assert.True(PictureHalves.Starts(PictureHalf.First) && PictureHalves.Starts(PictureHalf.Whole));
        Assert.False(PictureHalves.Starts(PictureHalf.Second));
        Assert.False(PictureHalves.Completes(PictureHalf.First));
    }
}
