/*
 * Boots the game without a window, runs one frame and collects the sprite names its canvases show,
 * then requires each to be in FirstFrame.Sprites.
 */
using Hangline.Engine;
using Hangline.Game.Scenes;
using Image = Hangline.Engine.Image;

namespace Hangline.App.Tests;

public class FirstFrameTests
{
    // a picture missing from the list is painted on the window's thread before the loading screen can show
    [Fact]
    public void Every_picture_the_loading_screen_shows_is_painted_while_the_window_opens()
    {
        using var host = new HeadlessHost(GameBuild.Create());
        host.Boot(0);
        host.Frames(1);
        using var _ = host.Context.Enter();
        var events = host.Context.Services.Get<EventSystem>();
        Assert.NotNull(events);
        // Inactive and practically transparent images are skipped, since 0.003 is below one step
        // of 8-bit alpha (1/255). An image without a sprite counts as White.
        var shown = events.CanvasesInDrawOrder
            .SelectMany(c => c.GetComponentsInChildren<Image>())
            .Where(i => i.isActiveAndEnabled && i.drawColor.a > 0.003f)
            .Select(i => i.sprite?.name ?? SpriteNames.White)
            .Distinct().ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, name => Assert.Contains(name, FirstFrame.Sprites));
    }
}
