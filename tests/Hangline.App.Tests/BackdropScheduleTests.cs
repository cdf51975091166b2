/*
 * Steps a BackdropSchedule frame by frame and checks its cycle: Direct while a view settles, Build
 * once, then Use until something changes. Each test feeds Next a view and two flags about the
 * still batch, and reads back the step. The changes tested must drop the built backdrop at once
 * and start the count again.
 */
using System.Numerics;
using Hangline.App.Render;
using Hangline.Engine;

namespace Hangline.App.Tests;

public class BackdropScheduleTests
{
    private static readonly SkyPalette Palette = SkyPalette.For(SkyLook.Storm);

    /// <summary>
    /// Only the camera's x and the width vary, and the height follows at 16:9, so 540 gives 960 and
    /// 810 gives 1440.
    /// </summary>
    private static BackdropView View(float cameraX = 0, int width = 540) => new(
        7, Palette, width, width * 16 / 9, new Vector3(cameraX, 4, -12), Quaternion.Identity, 60, 9 / 16f, 0.3f, 200,
        new Vector3(0.3f, -0.8f, 0.5f), Vector3.One, 0.55f);

    // the steps of frames that all show the same view over the same still batch
    private static List<BackdropStep> Still(BackdropSchedule s, int frames, BackdropView view)
        => Enumerable.Range(0, frames).Select(_ => s.Next(view, stillChanged: false, hasStill: true)).ToList();

    [Fact]
    public void A_settled_view_is_drawn_once_and_laid_in_from_the_frame_after()
    {
        var s = new BackdropSchedule();
        var steps = Still(s, BackdropSchedule.SettleFrames + 4, View());
        int build = steps.IndexOf(BackdropStep.Build);
        // The build index equals SettleFrames because indices 0 to SettleFrames - 1 are all
        // Direct.
        Assert.Equal(BackdropSchedule.SettleFrames, build);
        Assert.All(steps.Take(build), step => Assert.Equal(BackdropStep.Direct, step));
        Assert.All(steps.Skip(build + 1), step => Assert.Equal(BackdropStep.Use, step));
    }

    public static TheoryData<string> Breaks => new() { "camera moved", "canvas resized", "still batch rebuilt", "still batch empty", "scene changed" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Whatever_changes_the_backdrop_draws_directly_at_once_and_settles_again(string change)
    {
        var s = new BackdropSchedule();
        // Two frames past settling cover the Build and one Use, so the change below meets a
        // finished backdrop.
        Still(s, BackdropSchedule.SettleFrames + 2, View());
        var view = View();
        // The moved and resized cases also store their view, since going back to the old one
        // afterwards would count as a second change.
        var step = change switch
        {
            "camera moved" => s.Next(view = View(cameraX: 0.01f), false, true),
            "canvas resized" => s.Next(view = View(width: 810), false, true),
            "still batch rebuilt" => s.Next(view, stillChanged: true, hasStill: true),
            "still batch empty" => s.Next(view, stillChanged: false, hasStill: false),
            _ => Invalidated(s, view),
        };
        Assert.Equal(BackdropStep.Direct, step);
        Assert.False(s.Built);
        // The changed frame already counts as the first settling frame, so Build comes at index
        // SettleFrames - 1 here and Use right after it.
        var after = Still(s, BackdropSchedule.SettleFrames + 1, view);
        Assert.Equal(BackdropStep.Build, after[^2]);
        Assert.Equal(BackdropStep.Use, after[^1]);
    }

    private static BackdropStep Invalidated(BackdropSchedule s, BackdropView view)
    {
        // Invalidate yields no step itself; its effect shows in the next call with an unchanged
        // view.
        s.Invalidate();
        return s.Next(view, false, true);
    }
}
