using System.Numerics;
using Hangline.App.Render;
using Hangline.Engine;

namespace Hangline.App.Tests;

public class LayerRectTests
{
    private const int W = 540, H = 960;

    // raylib's space: the camera ten units before the plane of the lines, looking at the origin
    private static readonly Matrix4x4 ToClip = Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, (float)W / H, 0.3f, 1000f);
    private static readonly float PixelsPerUnit = H / 2f / MathF.Tan(MathF.PI / 6);

    private static LayerRect Around(params (Vector3 from, Vector3 to, float width)[] lines)
    {
        using var host = new HeadlessHost();
        using var _ = host.Context.Enter();
        var list = lines.Select(l =>
        {
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.SetPositions([l.from, l.to]);
            line.startWidth = line.endWidth = l.width;
            return line;
        }).ToList();
        return LayerRect.Around(list, 0, list.Count, ToClip, PixelsPerUnit, W, H);
    }

    [Fact]
    public void The_layer_holds_the_lines_strokes_and_little_more()
    {
        // two units long, 0.2 wide, ten units away: 166 by 17 pixels about the middle of the canvas
        float unit = PixelsPerUnit / 10, half = 0.1f * unit;
        var r = Around((new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.2f));
        Assert.InRange(r.X, W / 2 - unit - half - 4, W / 2 - unit - half);
        Assert.InRange(r.X + r.Width, W / 2 + unit + half, W / 2 + unit + half + 4);
        Assert.InRange(r.Y, H / 2 - half - 4, H / 2 - half);
        Assert.InRange(r.Y + r.Height, H / 2 + half, H / 2 + half + 4);

        // a second line far up and off the left edge: the layer grows to hold it, and stops at the canvas
        r = Around((new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.2f), (new Vector3(-40, 4, 0), new Vector3(0, 4, 0), 0.2f));
        Assert.Equal(0, r.X);
        Assert.InRange(r.Y, H / 2 - 4 * unit - half - 4, H / 2 - 4 * unit - half);
        Assert.InRange(r.X + r.Width, W / 2 + unit + half, W / 2 + unit + half + 4);
    }

    [Fact]
    public void A_line_reaching_behind_the_camera_takes_the_whole_canvas()
    {
        // game space looks along +z, so -z is behind this camera, at raylib's z = +10
        Assert.Equal(LayerRect.Whole(W, H), Around((Vector3.Zero, new Vector3(0, 0, -30), 0.1f)));
    }
}
