/*
 * Checks the camera's conversions between screen pixels and world points, and which camera counts
 * as the main one. LevelCamera gives the tests one fixed pose, 20 units back on z and tilted 5
 * degrees down, with the centre of the screen at pixel (540, 960). A camera belongs to the game
 * that is open when it is made, so a HeadlessHost comes first.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera LevelCamera(string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Main Camera") { tag = tag };
        go.transform.position = new Vector3(0, 4.25f, -20);
        go.transform.eulerAngles = new Vector3(5, 0, 0);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(540, 960, 20)]
    [InlineData(0, 0, 20)]
    [InlineData(1080, 1920, 20)]
    [InlineData(133.25, 1701.5, 7)]
    public void ScreenToWorldAndBackLandsOnTheSamePixel(float x, float y, float depth)
    {
        using var host = new HeadlessHost();
        var cam = LevelCamera();
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        // Z comes back as the depth that was put in, which lets the screen point alone lead back
        // to the world point.
        Assert.Equal(depth, back.Z, 0.001f);
    }

    [Fact]
    public void CentreAtDepthTwentyIsOnTheForwardAxisAndScreenAxesMatchTheWorld()
    {
        using var host = new HeadlessHost();
        var cam = LevelCamera();
        var centre = cam.ScreenToWorldPoint(new Vector3(540, 960, 20));
        // Rotating +Z by the camera's own angles gives its forward axis without asking the camera.
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(5, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(0, 4.25f, -20) + forward * 20, centre) < 1e-4f);
        Assert.True(centre.Y < 4.25f); // tilted down
        var right = cam.ScreenToWorldPoint(new Vector3(1080, 960, 20));
        var top = cam.ScreenToWorldPoint(new Vector3(540, 1920, 20));
        Assert.True(right.X > centre.X);
        Assert.True(top.Y > centre.Y);
        // half the vertical field of view (30 degrees) spans tan(30) * 20 at depth 20
        Assert.Equal(MathF.Tan(MathF.PI / 6) * 20, Vector3.Distance(top, centre), 0.001f);
    }

    [Fact]
    public void MainIsTheTaggedCameraOfTheCurrentGameOnly()
    {
        using (var host = new HeadlessHost())
        {
            var plain = LevelCamera("Untagged");
            // With no tagged camera, an untagged one serves as main.
            Assert.Same(plain, Camera.main);
            var tagged = LevelCamera();
            Assert.Same(tagged, Camera.main);
            // Hiding the tagged camera makes the lookup fall back to the plain one at once, with
            // no frame run between.
            tagged.gameObject.SetActive(false);
            Assert.Same(plain, Camera.main);
        }
        using (var other = new HeadlessHost())
            Assert.Null(Camera.main);
    }

    [Fact]
    public void RayThroughAPixelPassesThroughTheScreenPoint()
    {
        using var host = new HeadlessHost();
        var cam = LevelCamera();
        var ray = cam.ScreenPointToRay(new Vector3(200, 300, 0));
        var p = cam.ScreenToWorldPoint(new Vector3(200, 300, 20));
        // Depth runs along the forward axis, so off centre the point is more than 20 along the
        // ray. The dot product finds how far, which holds only for a direction of unit length.
        var along = Vector3.Dot(p - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-4f);
    }
}
