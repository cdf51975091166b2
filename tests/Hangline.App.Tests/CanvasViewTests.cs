using System.Numerics;
using Hangline.App.Editor;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Editing;

namespace Hangline.App.Tests;

public sealed class CanvasViewTests
{
    [Theory]
    [InlineData(540, 960)]  // the canvas as it is
    [InlineData(1100, 700)] // a wide window: bars at the sides
    public void Editor_marks_land_where_the_level_camera_draws_the_plane_and_clicks_map_back(int w, int h)
    {
        var level = LevelLoader.LoadFile(Path.Combine(LevelLoader.DefaultFolder, LevelLoader.FileNameFor(5)), HazardKinds.Discovered);
        var stage = new EditorStage(level);
        using var host = new HeadlessHost(stage.Build);
        stage.Show(host, level);
        host.Frames(2);
        var box = Letterbox.Fit(w, h);
        var view = new CanvasView(box, host.Context);
        using var _ = host.Context.Enter();
        var cam = Camera.main!;
        // the top corners are where a map fitted near the middle drifts most (the camera looks down a little)
        foreach (var world in new Vector2[] { new(0, 0), new(-6, 15), new(6, 15), new(5.5f, -4), new(2.25f, 9.5f) })
        {
            var s = cam.WorldToScreenPoint(new Vector3(world, 0));
            var expected = box.CanvasToWindow(new Vector2(s.X, s.Y));
            Assert.True(Vector2.Distance(expected, view.ToWindow(world)) < 0.05f, $"{world}: {view.ToWindow(world)} instead of {expected}");
            Assert.True(Vector2.Distance(world, view.ToWorld(expected)) < 1e-3f, $"{world} comes back as {view.ToWorld(expected)}");
        }
    }
}
