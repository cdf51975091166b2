using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Level;

/// <summary>
/// Stages the drop that follows a win. The let-go would leave the character where it bumped the flag (often beside a
/// narrow pillar, over the sea or the lava), and the flag's bump box would push it away; so the box stops pushing,
/// every part is given the same short hop that brings the hips down on the flag's ledge on the side the character
/// came from, and the touchdown takes out the sideways swing so the body settles there instead of sliding off.
/// Physics still runs the fall: nothing is pinned.
/// </summary>
public sealed class VictoryLanding : Behaviour
{
    /// <summary>Time of the hop from the let-go to the ledge.</summary>
    public const float HopSeconds = 0.45f;

    // the hop ends over the ledge beside the pole, high enough for the legs to clear the ledge's edge; from there
    // the body drops straight down
    private const float Beside = 0f, HipHeight = 1.3f;

    private const float SettleDrag = 2f, SettleAngularDrag = 8f;

    private RogdollManager? ragdoll;
    private float airborne;

    /// <summary>Starts the staged drop of <paramref name="ragdoll"/> onto the ledge under <paramref name="flag"/>.</summary>
    public static void Stage(RogdollManager? ragdoll, GameObject flag)
    {
        if (flag.GetComponent<Collider>() is { } box) box.isTrigger = true;
        if (ragdoll is null || ragdoll.rigidbodys.Count == 0 || ragdoll.GetComponent<VictoryLanding>() is not null) return;
        var from = ragdoll.rigidbodys[0].transform.position;
        var foot = flag.transform.position;
        float side = from.X < foot.X ? -1 : 1;
        var target = new Vector3(foot.X + side * Beside, foot.Y + HipHeight, from.Z);
        // constant gravity: target = from + v T + g T^2 / 2
        var v = (target - from) / HopSeconds - Physics.gravity * (HopSeconds / 2);
        foreach (var body in ragdoll.rigidbodys)
        {
            if (body.isKinematic) continue;
            body.velocity = v;
            body.angularVelocity = Vector3.Zero;
        }
        var landing = ragdoll.gameObject.AddComponent<VictoryLanding>();
        landing.ragdoll = ragdoll;
        landing.airborne = HopSeconds;
    }

    public override void FixedUpdate()
    {
        airborne -= Time.fixedDeltaTime;
        if (airborne > 1e-4f || ragdoll is null) return;
        foreach (var body in ragdoll.rigidbodys)
        {
            if (body.isKinematic) continue;
            body.velocity = new Vector3(0, MathF.Min(0, body.velocity.Y), 0);
            body.angularVelocity = Vector3.Zero;
            // a tired slump: the body folds onto the ledge instead of rolling over its edge (the next scene builds a fresh one)
            body.drag = SettleDrag;
            body.angularDrag = SettleAngularDrag;
        }
        Destroy(this);
    }
}
