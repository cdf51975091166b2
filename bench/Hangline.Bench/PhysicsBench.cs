/*
 * Compares the cost of one physics step in two scenes of the same layout, one made of engine
 * components and one built straight on Jitter2. Both read the Parts table and the position
 * functions, which depend only on an index and a step number, so the movers follow the same paths.
 * Run warms both scenes up, then alternates timed rounds between them and compares the medians.
 * Allocation is metered for the engine scene alone.
 */
using System.Diagnostics;
using System.Numerics;
using Hangline.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hangline.Bench;

/// <summary>
/// Our physics step against a bare Jitter2 world of the same bodies, in one run: a 13-part ragdoll hanging by
/// its hands from a kinematic pulley (welds) with ball-socket limbs, 40 static boxes and 5 kinematic movers.
/// </summary>
public sealed class PhysicsBench : IBenchFigure
{
    public string Name => "physics";

    private const float Dt = 0.02f;
    /// <summary>
    /// Per scene this gives 3 x 1500 = 4500 samples after 500 untimed steps, which are 10 simulated
    /// seconds at 0.02 s each.
    /// </summary>
    private const int Warmup = 500, Steps = 1500, Rounds = 3;

    // Ragdoll parts: name, parent, world position, box size. Hands are 5 and 8.
    private static readonly (string name, int parent, Vector3 pos, Vector3 size)[] Parts =
    [
        ("pelvis", -1, new(0, 3.0f, 0), new(0.35f, 0.25f, 0.2f)),
        ("spine", 0, new(0, 3.4f, 0), new(0.35f, 0.45f, 0.2f)),
        ("head", 1, new(0, 3.85f, 0), new(0.25f, 0.25f, 0.25f)),
        ("upperArmL", 1, new(-0.3f, 3.9f, 0), new(0.1f, 0.35f, 0.1f)),
        ("lowerArmL", 3, new(-0.3f, 4.25f, 0), new(0.09f, 0.3f, 0.09f)),
        ("handL", 4, new(-0.3f, 4.5f, 0), new(0.08f, 0.12f, 0.08f)),
        ("upperArmR", 1, new(0.3f, 3.9f, 0), new(0.1f, 0.35f, 0.1f)),
        ("lowerArmR", 6, new(0.3f, 4.25f, 0), new(0.09f, 0.3f, 0.09f)),
        ("handR", 7, new(0.3f, 4.5f, 0), new(0.08f, 0.12f, 0.08f)),
        ("thighL", 0, new(-0.12f, 2.6f, 0), new(0.13f, 0.45f, 0.13f)),
        ("shinL", 9, new(-0.12f, 2.15f, 0), new(0.11f, 0.45f, 0.11f)),
        ("thighR", 0, new(0.12f, 2.6f, 0), new(0.13f, 0.45f, 0.13f)),
        ("shinR", 11, new(0.12f, 2.15f, 0), new(0.11f, 0.45f, 0.11f)),
    ];

    private static readonly Vector3 PulleyStart = new(0, 4.65f, 0);

    /// <summary>
    /// The first ten boxes form a floor, spaced 2.2 apart to match their width. The rest stand in
    /// rows of ten, each higher and further back: box 25 is at x = -10 + 5 * 2.2 = 1, y = 0.5 + 2 *
    /// 1.5 = 3.5, z = 3 + 2 * 0.5 = 4.
    /// </summary>
    private static Vector3 StaticBoxPosition(int i) => new(-10 + (i % 10) * 2.2f, i < 10 ? -0.5f : 0.5f + (i / 10) * 1.5f, 3 + (i / 10) * 0.5f);
    /// <summary>
    /// Adding the index to the sine's angle puts the movers out of phase; each swings between y 0.5
    /// and 2.5.
    /// </summary>
    private static Vector3 MoverPosition(int i, int step) => new(-6 + i * 4, 1.5f + MathF.Sin(step * 0.05f + i), -2);
    /// <summary>
    /// Swings 2 units to either side, one full cycle in about 314 steps.
    /// </summary>
    private static Vector3 PulleyPosition(int step) => PulleyStart + new Vector3(MathF.Sin(step * 0.02f) * 2f, 0, 0);

    public IEnumerable<BenchRow> Run()
    {
        var ours = new OurScene();
        var bare = new BareScene();
        // Sized for every sample up front, because Add runs inside the metered span and a growing
        // list would count as step allocation.
        var oursTimes = new List<double>(Steps * Rounds);
        var bareTimes = new List<double>(Steps * Rounds);
        long bytes = 0;
        // Each scene has its own counter, so both play the same step numbers although their rounds
        // alternate. The counters run on from the warm-up, which OurScene.Step relies on.
        int step = 0, bareStep = 0;
        for (int i = 0; i < Warmup; i++) { ours.Step(step++); bare.Step(bareStep++); }
        var sw = new Stopwatch();
        for (int round = 0; round < Rounds; round++)
        {
            // Read around the engine loop only, so the bare scene's allocations stay out; the
            // counter covers this thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Steps; i++)
            {
                // Moved before the clock starts, so writing the transforms is not timed, though
                // anything it allocated would still be counted.
                ours.MoveMovers(step);
                sw.Restart();
                ours.Step(step++);
                oursTimes.Add(sw.Elapsed.TotalMicroseconds);
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < Steps; i++)
            {
                sw.Restart();
                bare.Step(bareStep++);
                bareTimes.Add(sw.Elapsed.TotalMicroseconds);
            }
        }
        // Both scenes are released before the first yield, so a caller that stops reading early
        // leaves nothing open.
        ours.Dispose();
        bare.Dispose();
        double o = AllocationMeter.Percentile(oursTimes, 50);
        double b = AllocationMeter.Percentile(bareTimes, 50);
        double ratio = o / b;
        // The cast avoids integer division: 2250 bytes over 4500 steps must show as 0.5 B, not 0,
        // because the target below is exactly zero.
        double perStep = bytes / (double)(Steps * Rounds);
        yield return new BenchRow(Name, "ours median", $"{o:0.0} us", "", null);
        yield return new BenchRow(Name, "bare median", $"{b:0.0} us", "", null);
        yield return new BenchRow(Name, "ours / bare", $"{ratio:0.00}", "<= 1.3", ratio <= 1.3);
        yield return new BenchRow(Name, "bytes/step", $"{perStep:0.#} B", "0 B", perStep == 0);
    }

    /// <summary>The scene built from our components, stepped by our physics world.</summary>
    private sealed class OurScene : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly Transform[] movers = new Transform[4];
        private Transform pulley = null!;

        public OurScene()
        {
            // Build is only handed over here. It has to have run by the first Step, since it fills
            // movers and pulley.
            host = new HeadlessHost(new BuildList().Add("bench", _ => Build()));
            host.Boot();
        }

        private void Build()
        {
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("static" + i);
                go.transform.position = StaticBoxPosition(i);
                go.AddComponent<BoxCollider>().size = i < 10 ? new Vector3(2.2f, 1, 8) : new Vector3(1, 1, 1);
            }
            for (int i = 0; i < 4; i++)
            {
                var go = new GameObject("mover" + i);
                go.transform.position = MoverPosition(i, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
                movers[i] = go.transform;
            }
            var pulleyGo = new GameObject("pulley");
            pulleyGo.transform.position = PulleyStart;
            var pr = pulleyGo.AddComponent<Rigidbody>();
            pr.isKinematic = true;
            pr.useGravity = false;
            pulleyGo.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.1f, 0.1f);
            pulley = pulleyGo.transform;
            // One weld for each hand; they are connected at the end of Build, once the hands
            // exist.
            var holdL = pulleyGo.AddComponent<FixedJoint>();
            var holdR = pulleyGo.AddComponent<FixedJoint>();

            var root = new GameObject("character");
            root.AddComponent<PhysicsCharacter>();
            // Filled in table order, so a part's parent must stand before it in Parts.
            var bodies = new Rigidbody[Parts.Length];
            for (int i = 0; i < Parts.Length; i++)
            {
                var (name, parent, pos, size) = Parts[i];
                var go = new GameObject(name);
                go.transform.SetParent(parent < 0 ? root.transform : bodies[parent].transform);
                // World position, written after the parent is set so that parenting cannot shift
                // it.
                go.transform.position = pos;
                go.AddComponent<BoxCollider>().size = size;
                var rb = go.AddComponent<Rigidbody>();
                rb.mass = 0;
                rb.EnableCcd = true;
                bodies[i] = rb;
                if (parent >= 0)
                {
                    var j = bodies[parent].gameObject.AddComponent<CharacterJoint>();
                    // The joint sits halfway between the two centres, expressed in the parent's
                    // space: pelvis at y 3.0 and spine at 3.4 meet at 3.2, which is 0.2 above the
                    // pelvis centre.
                    j.anchor = bodies[parent].transform.InverseTransformPoint((pos + Parts[parent].pos) * 0.5f);
                    j.swingLimit = 60;
                    j.connectedBody = rb;
                }
            }
            // Fixed indices of handL and handR, used by BareScene too; reordering Parts means
            // changing both places.
            holdL.connectedBody = bodies[5];
            holdR.connectedBody = bodies[8];
        }

        public void MoveMovers(int step)
        {
            for (int i = 0; i < movers.Length; i++) movers[i].position = MoverPosition(i, step);
            pulley.position = PulleyPosition(step);
        }

        public void Step(int step)
        {
            // Moves the movers itself only during warm-up. From step 500 on the caller must call
            // MoveMovers first, as Run does outside the clock.
            if (step < Warmup) MoveMovers(step);
            host.Context.Physics.Step(Dt);
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>The same bodies in a bare Jitter2 world, movers driven by velocity the same way.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly World world;
        private readonly RigidBody[] movers = new RigidBody[4];
        private readonly RigidBody pulley;

        private sealed class NoSelfCollision : IBroadPhaseFilter
        {
            /// <summary>
            /// Drops a pair only when both bodies carry a string tag. Only ragdoll parts are given
            /// one, so limbs pass through each other but still meet the boxes.
            /// </summary>
            public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
                => !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.Tag is string && sb.RigidBody.Tag is string);
        }

        public BareScene()
        {
            // With deactivation off, resting bodies cannot fall asleep and make later steps
            // cheaper.
            world = new World { SubstepCount = 4, SolverIterations = (10, 4), Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = false };
            world.BroadPhaseFilter = new NoSelfCollision();
            for (int i = 0; i < 40; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(i < 10 ? new JVector(2.2f, 1, 8) : new JVector(1, 1, 1)));
                b.Position = J(StaticBoxPosition(i));
                b.MotionType = MotionType.Static;
            }
            for (int i = 0; i < 4; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(0.5f));
                b.Position = J(MoverPosition(i, 0));
                b.MotionType = MotionType.Kinematic;
                movers[i] = b;
            }
            pulley = world.CreateRigidBody();
            pulley.AddShape(new BoxShape(0.8f, 0.1f, 0.1f));
            pulley.Position = J(PulleyStart);
            pulley.MotionType = MotionType.Kinematic;
            var parts = new RigidBody[Parts.Length];
            for (int i = 0; i < Parts.Length; i++)
            {
                var (name, parent, pos, size) = Parts[i];
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(J(size)));
                b.Position = J(pos);
                b.SetMassInertia(1f);
                b.EnableCcd = true;
                b.Tag = name;
                parts[i] = b;
                if (parent >= 0)
                {
                    // World space here, unlike the parent-local anchor in OurScene, but the same
                    // midpoint.
                    var anchor = J((pos + Parts[parent].pos) * 0.5f);
                    var socket = world.CreateConstraint<BallSocket>(parts[parent], b);
                    socket.Initialize(anchor);
                    // The ball socket only holds the two parts together at a point; the cone
                    // limits the swing to 60 degrees and the twist to 30 degrees either way.
                    var cone = world.CreateConstraint<ConeLimit>(parts[parent], b);
                    cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0, 60));
                    var twist = world.CreateConstraint<TwistAngle>(parts[parent], b);
                    twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30, 30));
                }
            }
            _ = new WeldJoint(world, pulley, parts[5], parts[5].Position);
            _ = new WeldJoint(world, pulley, parts[8], parts[8].Position);
        }

        private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

        public void Step(int step)
        {
            // Sets the speed that covers the remaining distance in one step: 0.04 units away gives
            // 2 units per second for 0.02 s. Starting from the actual position keeps errors from
            // adding up.
            for (int i = 0; i < movers.Length; i++) movers[i].Velocity = (J(MoverPosition(i, step)) - movers[i].Position) * (1f / Dt);
            pulley.Velocity = (J(PulleyPosition(step)) - pulley.Position) * (1f / Dt);
            // Kept on the calling thread, so the time does not depend on how work is spread over
            // cores.
            world.Step(Dt, multiThread: false);
        }

        public void Dispose() => world.Dispose();
    }
}
