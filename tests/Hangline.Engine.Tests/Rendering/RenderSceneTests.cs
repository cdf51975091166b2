/*
 * Checks that RenderScene.Current lists the renderers of the open game that are active, and that
 * line and particle components keep their data straight as they grow and shrink. Renderers join
 * the lists when their objects come up, and leave when these are hidden or their scene is
 * unloaded. The line and particle tests work on one component each and read its state directly.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Rendering;

public class RenderSceneTests
{
    [Fact]
    public void A_game_after_another_on_the_same_thread_registers_only_its_own_renderers()
    {
        (int shapes, int cameras, int lights, int lines, bool own) after = default;
        // A new thread makes the first game below the first one on it. The counts are carried out
        // and asserted after Join, since an exception thrown inside a bare thread would bring down
        // the test process.
        var thread = new Thread(() =>
        {
            using (new HeadlessHost())
            {
                var old = new GameObject("old");
                old.AddComponent<ShapeRenderer>();
                old.AddComponent<Camera>();
                old.AddComponent<Light>();
                old.AddComponent<LineRenderer>();
                _ = RenderScene.Current.Shapes.Count;
            }
            using var host = new HeadlessHost();
            var shape = new GameObject("new").AddComponent<ShapeRenderer>();
            var r = RenderScene.Current;
            after = (r.Shapes.Count, r.Cameras.Count, r.Lights.Count, r.Lines.Count, r.Shapes[0] == shape);
        });
        thread.Start();
        thread.Join();
        Assert.Equal((1, 0, 0, 0, true), after);
    }

    [Fact]
    public void RenderersJoinWhenActiveAndLeaveWhenHiddenOrUnloaded()
    {
        var build = new BuildList()
            .Add("a", _ =>
            {
                var go = new GameObject("box");
                go.AddComponent<ShapeRenderer>();
                var sky = new GameObject("sky");
                sky.AddComponent<SkyDescriptor>().look = SkyLook.Volcano;
            })
            .Add("b", _ => { });
        using var host = new HeadlessHost(build);
        host.Boot();
        // The same reference is read again after the scene change, so its lists have to be kept up
        // to date in place.
        var scene = RenderScene.Current;
        Assert.Single(scene.Shapes);
        Assert.Equal(SkyLook.Volcano, scene.Sky!.look);
        // The shape must leave at once, as no frame runs before the check.
        scene.Shapes[0].gameObject.SetActive(false);
        Assert.Empty(scene.Shapes);
        SceneManager.LoadScene(1);
        host.Frames(1);
        Assert.Empty(scene.Skies);
    }

    [Fact]
    public void LineKeepsItsPointsWhenGrowingOneByOne()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("route").AddComponent<LineRenderer>();
        // Growing by one each time makes a loss of earlier points show: point 17 must still be
        // (17, 8.5, 0) after 283 more were added.
        for (int i = 0; i < 300; i++)
        {
            line.positionCount = i + 1;
            line.SetPosition(i, new Vector3(i, i * 0.5f, 0));
        }
        Assert.Equal(300, line.positionCount);
        Assert.Equal(new Vector3(299, 149.5f, 0), line.GetPosition(299));
        Assert.Equal(new Vector3(17, 8.5f, 0), line.Positions[17]);
        int v = line.version;
        line.SetPosition(3, line.GetPosition(3));
        // Writing the value a point already has leaves the version alone.
        Assert.Equal(v, line.version);
        // The last valid index is 299.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(300, Vector3.Zero));
        // Shrinking keeps the points at the front.
        line.positionCount = 2;
        Assert.Equal(new Vector3(1, 0.5f, 0), line.GetPosition(1));
    }

    [Fact]
    public void ParticlesBurstFallAndDieAndAKilledOneKeepsItsSlotUntilTheNextStep()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("fx");
        go.transform.position = new Vector3(0, 5, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = 30;
        ps.startLifetime = 1f;
        ps.startSpeed = 0;
        Assert.Equal(0, ps.particleCount);
        host.Frames(1); // plays on its first frame
        Assert.Equal(30, ps.particleCount);
        host.Seconds(0.5);
        // With no start speed, only falling can take the particles below 5, and at half a second
        // of a one-second life all 30 are still there.
        Assert.All(ps.ParticlePositions.ToArray(), p => Assert.True(p.Y < 5));
        // Killing sets the radius to 0 but moves nothing, so index 5 still means the same particle
        // and the count stays 30. The next Simulate drops the dead slot, giving 29.
        ps.Kill(4);
        Assert.Equal(0, ps.ParticleRadii[4]);
        Assert.True(ps.ParticleRadii[5] > 0);
        Assert.Equal(30, ps.particleCount);
        ps.Simulate(0.01f);
        Assert.Equal(29, ps.particleCount);
        // By now the rest are past their lifetime of 1 second: 0.5 + 0.01 + 1.
        host.Seconds(1);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }
}
