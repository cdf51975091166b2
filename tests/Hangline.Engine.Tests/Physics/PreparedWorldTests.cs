using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Physics;

public class PreparedWorldTests
{
    // A floor, a kinematic paddle, a welded ball and falling balls. Before the first step (where Start or a FixedUpdate
    // would) the floor, the paddle or the weld's anchor is moved: a world built ahead must then step bit for bit like
    // one built in that first step (a static floor stays static, a kinematic paddle is not swept, the weld is made
    // where both ends are at the step).
    private static List<ulong> Run(bool prepare, string move)
    {
        using var host = new HeadlessHost();
        var floor = Kit.Box("floor", new Vector3(0, -1f, 0), new Vector3(20, 1, 20));
        var paddle = Kit.Body(Kit.Box("paddle", new Vector3(3, 0.5f, 0), new Vector3(1, 0.2f, 1)), kinematic: true);
        Kit.Ball("on paddle", new Vector3(3.3f, 1.3f, 0));
        var anchor = Kit.Ball("anchor", new Vector3(-3, 3, 0), kinematic: true);
        var held = Kit.Ball("held", new Vector3(-3, 2, 0));
        anchor.gameObject.AddComponent<FixedJoint>().connectedBody = held;
        for (int i = 0; i < 3; i++) Kit.Ball("ball" + i, new Vector3(i - 1.2f, 3 + i * 0.6f, 0));

        if (prepare)
        {
            host.Context.Physics.Prepare();
            Assert.NotNull(paddle.body); // built now, not in the first step
        }
        if (move.Contains("floor")) floor.transform.position = new Vector3(0, -0.5f, 0);
        if (move.Contains("paddle")) paddle.transform.position = new Vector3(3.4f, 0.5f, 0);
        if (move.Contains("anchor")) anchor.transform.position = new Vector3(-3.5f, 3, 0);
        var hashes = new List<ulong> { host.Context.Physics.StateHash() }; // read before the step: poses as put
        for (int f = 0; f < 90; f++)
        {
            host.Frames(1);
            hashes.Add(host.Context.Physics.StateHash());
        }
        return hashes;
    }

    [Theory]
    [InlineData("")]
    [InlineData("floor")]
    [InlineData("paddle")]
    [InlineData("anchor")]
    [InlineData("floor paddle anchor")]
    public void A_world_built_ahead_of_its_first_step_steps_like_one_built_in_it(string moved)
    {
        Assert.Equal(Run(prepare: false, moved), Run(prepare: true, moved));
    }

    [Fact]
    public void A_collider_moved_on_its_body_before_the_first_step_is_found_where_it_went()
    {
        using var host = new HeadlessHost();
        var body = Kit.Body(new GameObject("compound"), kinematic: true);
        body.transform.position = new Vector3(0, 2, 0);
        var child = Kit.Box("child", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f));
        child.transform.SetParent(body.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        host.Context.Physics.Prepare();
        child.transform.localPosition = new Vector3(-1, 0, 0);
        host.Frames(2); // the first fixed step
        Assert.True(Hangline.Engine.Physics.Raycast(new Vector3(-1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("child", hit.collider!.gameObject.name);
        Assert.False(Hangline.Engine.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_collider_switched_on_by_a_scene_s_first_Update_is_built_in_the_frame_that_loads_the_scene()
    {
        // a level's ground is chosen in its first Update, after the load frame's fixed step: building it in the next
        // step allocated there, in a frame that should allocate nothing
        Collider? ground = null;
        var build = new BuildList().Add("menu", _ => { }).Add("level", _ =>
        {
            var lava = Kit.Box("lava", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            lava.SetActive(false);
            ground = lava.GetComponent<BoxCollider>();
            new GameObject("ground select").AddComponent<SwitchOn>().target = lava;
            Kit.Ball("ball", new Vector3(0, 2, 0));
        });
        using var host = new HeadlessHost(build);
        host.Boot();
        host.Frames(1); // so that the load frame takes a fixed step
        SceneManager.LoadScene(1);
        float stepped = Time.fixedTime;
        host.Frames(1);
        Assert.True(Time.fixedTime > stepped, "the load frame took a fixed step");
        Assert.NotNull(ground!.owner);
        host.Seconds(2);
        var ball = GameObject.Find("ball")!;
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f); // the ground holds the ball
    }

    private sealed class SwitchOn : Behaviour
    {
        public GameObject? target;
        public override void Update() => target?.SetActive(true);
    }
}
