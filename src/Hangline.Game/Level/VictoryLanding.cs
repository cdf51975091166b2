using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Level;

/// <summary>
/// Stages the drop that follows a win. The let-go would leave the character where it bumped the flag (often beside a
/// narrow pillar, over the sea or the lava), and the flag's bump box would push it away; so the box stops pushing,
/// and every part is given the same motion: a straight rise first when the character bumped the flag from below
/// its ledge's top (a sideways hop from there would hit the pillar), then a short hop that ends over the ledge; the
/// touchdown takes out the sideways swing so the body settles there instead of sliding off. Physics still runs the
/// fall: nothing is pinned.
/// </summary>
public sealed class VictoryLanding : Behaviour
{
    /// <summary>Time of the hop onto the ledge.</summary>
    public const float HopSeconds = 0.45f;

    // the hop ends over the pole, high enough for the legs to clear the ledge's edge; from there the body drops
    // straight down. A rise ends this much higher still.
    private const float HipHeight = 1.3f, RiseAbove = 0.3f;

    private const float SettleDrag = 3f, SettleAngularDrag = 10f;

    private RogdollManager? ragdoll;
    private Vector3 target;
    private float left;
    private bool rising;

    /// <summary>Starts the staged drop of <paramref name="ragdoll"/> onto the ledge under <paramref name="flag"/>.</summary>
    public static void Stage(RogdollManager? ragdoll, GameObject flag)
    {
        if (flag.GetComponent<Collider>() is { } box) box.isTrigger = true;
        if (ragdoll is null || ragdoll.rigidbodys.Count == 0) return;
        var landing = ragdoll.GetComponent<VictoryLanding>();
        if (landing is null) landing = Prepare(ragdoll);
        else if (landing.staged) return;
        landing.staged = true;
        var from = Hips(ragdoll);
        var foot = flag.transform.position;
        landing.enabled = true;
        landing.ragdoll = ragdoll;
        landing.target = new Vector3(foot.X, foot.Y + HipHeight, from.Z);
        if (from.Y < landing.target.Y) landing.Rise(from);
        else landing.Hop(from);
    }

    /// <summary>Adds the (idle) landing to a character when it is built, so the win itself adds no component.</summary>
    public static VictoryLanding Prepare(RogdollManager ragdoll)
    {
        var landing = ragdoll.gameObject.AddComponent(new VictoryLanding());
        landing.enabled = false;
        return landing;
    }

    // once per character: a second touch of the flag, or of another flag, stages nothing again
    private bool staged;

    private static Vector3 Hips(RogdollManager ragdoll) => ragdoll.rigidbodys[0].transform.position;

    // straight up to just over the hop's end: v^2 = 2 g h
    private void Rise(Vector3 from)
    {
        float g = MathF.Max(0.1f, -Physics.gravity.Y);
        float vy = MathF.Sqrt(2 * g * (target.Y + RiseAbove - from.Y));
        Move(new Vector3(0, vy, 0));
        rising = true;
        left = vy / g;
    }

    // constant gravity: target = from + v T + g T^2 / 2
    private void Hop(Vector3 from)
    {
        Move((target - from) / HopSeconds - Physics.gravity * (HopSeconds / 2));
        rising = false;
        left = HopSeconds;
    }

    private void Move(Vector3 velocity)
    {
        foreach (var body in ragdoll!.rigidbodys)
        {
            if (body.isKinematic) continue;
            body.velocity = velocity;
            body.angularVelocity = Vector3.Zero;
        }
    }

    public override void FixedUpdate()
    {
        left -= Time.fixedDeltaTime;
        if (left > 1e-4f || ragdoll is null) return;
        if (rising)
        {
            Hop(Hips(ragdoll));
            return;
        }
        foreach (var body in ragdoll.rigidbodys)
        {
            if (body.isKinematic) continue;
            body.velocity = new Vector3(0, MathF.Min(0, body.velocity.Y), 0);
            body.angularVelocity = Vector3.Zero;
            // a tired slump: the body folds onto the ledge instead of rolling over its edge (the next scene builds a fresh one)
            body.drag = SettleDrag;
            body.angularDrag = SettleAngularDrag;
        }
        enabled = false;
    }
}
