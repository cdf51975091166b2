/*
 * Checks how the 1080 by 1920 canvas is fitted into a window of another shape, and that points
 * survive the way there and back. Fit chooses the scale and offsets, and WindowToCanvas and
 * CanvasToWindow then convert with them. The second test chains this with a camera, going from
 * world to window and back.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 1024)]  // wide: bars left and right
    [InlineData(540, 960)]    // exact 9:16
    [InlineData(600, 1400)]   // tall: bars top and bottom
    [InlineData(2560, 1440)]  // HiDPI framebuffer
    public void WindowCornersAndCentreMapOntoTheCanvas(float w, float h)
    {
        // At 1280 by 1024 the height limits the fit: the canvas is 576 wide, leaving bars of 352
        // left and right.
        var box = Letterbox.Fit(w, h);
        var size = box.Size;
        Assert.True(size.X <= w + 1e-3f && size.Y <= h + 1e-3f);
        Assert.True(MathF.Abs(size.X - w) < 1e-3f || MathF.Abs(size.Y - h) < 1e-3f); // touches two sides
        Assert.Equal(9f / 16f, size.X / size.Y, 4);

        var c = box.WindowToCanvas(new Vector2(w / 2, h / 2));
        Assert.Equal(540, c.X, 3);
        Assert.Equal(960, c.Y, 3);
        // Window y grows downwards and canvas y upwards, so the canvas origin is at the larger
        // window y.
        var bottomLeft = box.WindowToCanvas(new Vector2(box.offsetX, box.offsetY + size.Y));
        Assert.Equal(0, bottomLeft.X, 3);
        Assert.Equal(0, bottomLeft.Y, 3);
        var topRight = box.WindowToCanvas(new Vector2(box.offsetX + size.X, box.offsetY));
        Assert.Equal(1080, topRight.X, 2);
        Assert.Equal(1920, topRight.Y, 2);
        // This tests something only where the side bar is wider than 2 pixels; otherwise the
        // second operand is false and the check passes.
        Assert.False(box.Contains(new Vector2(box.offsetX - 2, h / 2)) && box.offsetX > 2);
    }

    [Fact]
    public void WorldToWindowAndBackThroughTheLetterboxIsExact()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 4.25f, -20);
        go.transform.eulerAngles = new Vector3(5, 0, 0);
        var cam = go.AddComponent<Camera>();
        var box = Letterbox.Fit(1280, 1024);
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(-4.5f, 9.25f, 0), new Vector3(3.1f, -2f, 0) })
        {
            var screen = cam.WorldToScreenPoint(world);
            var window = box.CanvasToWindow(new Vector2(screen.X, screen.Y));
            var canvas = box.WindowToCanvas(window);
            // The letterbox maps only x and y, so the depth is carried over from the first
            // conversion.
            var back = cam.ScreenToWorldPoint(new Vector3(canvas, screen.Z));
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
            // a tenth of a window pixel off moves the point by well under a hundredth of a unit
            var nudged = cam.ScreenToWorldPoint(new Vector3(box.WindowToCanvas(window + new Vector2(0.1f, 0)), screen.Z));
            // At this size 0.1 window pixel is 0.1875 canvas pixel, about 0.002 units at depth 20.
            Assert.True(Vector3.Distance(world, nudged) < 0.01f);
        }
    }
}
