using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hangline.Engine;

/// <summary>
/// The rigid-body world of one game (Jitter2), stepped in the fixed step: bodies take the poses code gave
/// their transforms, the world integrates, dynamic bodies write their poses back, then trigger overlaps,
/// solid contact starts and particle hits are dispatched to behaviours in a stable order.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Substeps per fixed step.</summary>
    public const int SubstepCount = 4;
    /// <summary>A kinematic body asked to move further than this in one step is teleported instead of swept.</summary>
    public const float TeleportDistance = 2f;

    private readonly GameContext ctx;
    private World? world;
    private Vector3 gravity = new(0, -9.81f, 0);

    // taken from the game before on this thread, if it handed them on (see Dispose)
    private List<Rigidbody> rigidbodies = Spare<List<Rigidbody>>.Take(static () => new());
    private List<Collider> colliders = Spare<List<Collider>>.Take(static () => new());
    private List<PhysicsJoint> joints = Spare<List<PhysicsJoint>>.Take(static () => new());
    private List<PhysicsBody> bodies = Spare<List<PhysicsBody>>.Take(static () => new());
    private List<Collider> triggers = Spare<List<Collider>>.Take(static () => new());
    private List<IParticleCollisionSource> particleSources = Spare<List<IParticleCollisionSource>>.Take(static () => new(16));
    private bool structureDirty;
    private bool jointsDirty;
    private int nextColliderId;

    private readonly ContactRecorder contacts;
    // taken with the first body; a game that is over hands it on and keeps none
    private ContactRoom? room;
    private ContactRoom Room => room ??= Spare<ContactRoom>.Take(static () => new());
    private readonly PairFilter pairFilter;
    private readonly RayFilter rayFilter;
    private List<IDynamicTreeProxy> found = Spare<List<IDynamicTreeProxy>>.Take(static () => new(64));
    // sized for a busy level from the start: a list that grows does so in an event frame of the first scene
    private HashSet<ulong> overlapsBefore = Spare<HashSet<ulong>>.Take(static () => new(PairRoom)), overlapsNow = Spare<HashSet<ulong>>.Take(static () => new(PairRoom));
    private List<(Collider a, Rigidbody? aBody, Collider b, Rigidbody? bBody)> triggerEvents = Spare<List<(Collider, Rigidbody?, Collider, Rigidbody?)>>.Take(static () => new(8));
    private List<(GameObject source, Collider hit, Rigidbody? hitBody)> particleEvents = Spare<List<(GameObject, Collider, Rigidbody?)>>.Take(static () => new(8));

    /// <summary>Collider pairs the contact and overlap records have room for before they grow.</summary>
    internal const int PairRoom = 16;
    private readonly List<Collision> collisionPool = new();
    private SphereShape? particleProbe;

    internal PhysicsWorld(GameContext ctx)
    {
        this.ctx = ctx;
        contacts = new ContactRecorder();
        pairFilter = new PairFilter(this);
        rayFilter = new RayFilter();
        JitterWarmup.Start();
        Layers.Changed = () => { if (world is not null) ClearAllContacts(); };
    }

    /// <summary>Layer names and the collision matrix.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Whether ray casts that say <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers (default true).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Managed bytes Jitter's own steps allocated, summed: it grows each fresh body's contact lists on its first
    /// touches, which the benchmark reports apart from the game's share.
    /// </summary>
    internal long JitterStepBytes { get; private set; }

    /// <summary>Joint links made so far (a grip welds in the next step; the benchmark tells those steps apart).</summary>
    internal int LinksMade { get; private set; }

    /// <summary>Rigid bodies registered or built so far (a cannon's shell; the benchmark tells those frames apart).</summary>
    internal int BodiesAdded { get; private set; }

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector3 gravityVector
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world is not null) world.Gravity = PhysicsConvert.ToJitter(value);
        }
    }

    /// <summary>The underlying Jitter world (created on first use).</summary>
    internal World Jitter => world ??= CreateWorld();

    // A Jitter world reserves large buffers; headless runs that play many games on a thread (verify, the solver)
    // hand the world of a finished game to the next one instead of building another.
    [ThreadStatic] private static SpareWorld? spare;

    private sealed record SpareWorld(World World, INarrowPhaseFilter? NarrowPhase, IBroadPhaseFilter? BroadPhase);

    private World CreateWorld()
    {
        World w;
        INarrowPhaseFilter? defaultNarrow;
        if (spare is { } reused)
        {
            spare = null;
            w = reused.World;
            defaultNarrow = reused.NarrowPhase;
            defaultBroad = reused.BroadPhase;
        }
        else
        {
            w = new World();
            ContactRoom.Reserve(w);
            defaultNarrow = w.NarrowPhaseFilter;
            defaultBroad = w.BroadPhaseFilter;
        }
        ContactRoom.ReserveDeepContacts();
        w.SubstepCount = SubstepCount;
        w.SolverIterations = (10, 4);
        w.Gravity = PhysicsConvert.ToJitter(gravity);
        // Sleeping islands skip the narrow phase, which would end and restart touching pairs.
        w.AllowDeactivation = false;
        contacts.Chained = defaultNarrow;
        w.NarrowPhaseFilter = contacts;
        w.BroadPhaseFilter = pairFilter;
        return w;
    }

    private IBroadPhaseFilter? defaultBroad;

    // ---------------------------------------------------------------- registration

    internal void Register(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        BodiesAdded++;
        rigidbodies.Add(rb);
        structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        rigidbodies.Remove(rb);
        if (rb.body is not null)
        {
            rb.velocity = rb.velocity; // keep the motion for a later reactivation
            var b = rb.body;
            rb.body = null;
            RemoveBody(b);
        }
        structureDirty = true;
        jointsDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.registered) return;
        if (c.id == 0) c.id = ++nextColliderId;
        c.registered = true;
        colliders.Add(c);
        structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
        Detach(c);
        structureDirty = true;
    }

    internal void Register(PhysicsJoint j)
    {
        if (j.registered) return;
        j.registered = true;
        j.dirty = true;
        joints.Add(j);
        jointsDirty = true;
    }

    internal void Unregister(PhysicsJoint j)
    {
        if (!j.registered) return;
        j.registered = false;
        joints.Remove(j);
        RemoveLink(j);
    }

    internal void JointChanged(PhysicsJoint j)
    {
        j.dirty = true;
        jointsDirty = true;
    }

    internal void MarkStructureDirty() => structureDirty = true;

    internal void ColliderShapeChanged(Collider c)
    {
        Detach(c);
        structureDirty = true;
    }

    internal void TriggerChanged(Collider c)
    {
        structureDirty = true; // the trigger list
        if (c.owner is not null) c.owner.jitter.ClearContactCache();
    }

    /// <summary>Lets a particle system's particles hit colliders after every step.</summary>
    public void RegisterParticleEmitter(IParticleCollisionSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!particleSources.Contains(source)) particleSources.Add(source);
    }

    /// <summary>Stops testing a particle system's particles.</summary>
    public void UnregisterParticleEmitter(IParticleCollisionSource source) => particleSources.Remove(source);

    // ---------------------------------------------------------------- structure

    /// <summary>Brings the Jitter world in line with the registered components (after enables, disables, shape edits).</summary>
    internal void EnsureStructure()
    {
        if (!structureDirty) return;
        structureDirty = false;
        var w = Jitter;

        foreach (var rb in rigidbodies)
        {
            if (rb.body is not null) continue;
            var jb = w.CreateRigidBody();
            var t = rb.transform;
            jb.Position = PhysicsConvert.ToJitter(t.position);
            jb.Orientation = PhysicsConvert.ToJitter(t.rotation);
            var b = new PhysicsBody(jb, rb, null, t) { syncedVersion = t.poseVersion, prepared = preparing, roomKey = rb.gameObject.name };
            Room.Furnish(jb, b.roomKey, moves: true);
            BodiesAdded++;
            rb.body = b;
            jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            jb.AffectedByGravity = rb.useGravity;
            jb.EnableCcd = rb.EnableCcd;
            b.ApplyDamping();
            b.ApplyMass();
            if (!rb.isKinematic)
            {
                var v = rb.velocity; // values kept while the body was out of the world
                var av = rb.angularVelocity;
                jb.Velocity = PhysicsConvert.ToJitter(v);
                jb.AngularVelocity = PhysicsConvert.ToJitter(av);
            }
            bodies.Add(b);
            jointsDirty = true;
        }

        foreach (var c in colliders)
        {
            var rb = c.FindRigidbody();
            c.character = FindCharacter(c.transform);
            if (c.owner is not null && c.owner.rigidbody != rb) Detach(c);
            if (c.owner is null) Attach(c, rb?.body);
        }

        foreach (var b in bodies)
            if (b.rigidbody is not null) b.ApplyMass();

        // Write-back order: parents before children.
        foreach (var b in bodies) b.depth = Depth(b.transform);
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }

        triggers.Clear();
        foreach (var c in colliders)
            if (c.isTrigger && c.owner is not null) triggers.Add(c);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    private static PhysicsCharacter? FindCharacter(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var pc = p.gameObject.GetComponent<PhysicsCharacter>();
            if (pc is not null && pc.isActiveAndEnabled) return pc;
        }
        return null;
    }

    private void Attach(Collider c, PhysicsBody? body)
    {
        var ct = c.transform;
        var scale = Vector3.Abs(ct.lossyScale);
        var inner = c.CreateBaseShape(scale);
        Vector3 offset;
        Quaternion turn;
        if (body is null)
        {
            var jb = Jitter.CreateRigidBody();
            jb.Position = PhysicsConvert.ToJitter(ct.position);
            jb.Orientation = PhysicsConvert.ToJitter(ct.rotation);
            jb.MotionType = MotionType.Static;
            body = new PhysicsBody(jb, null, c, ct) { syncedVersion = ct.poseVersion, depth = Depth(ct), prepared = preparing, roomKey = c.gameObject.name };
            Room.Furnish(jb, body.roomKey, moves: false);
            bodies.Add(body);
            (offset, turn) = Placement(c, null);
        }
        else (offset, turn) = Placement(c, body);
        c.attachedOffset = offset;
        c.attachedTurn = turn;
        c.attachedScale = scale;
        RigidBodyShape shape = inner;
        bool turned = MathF.Abs(turn.W) < 1f - 1e-7f;
        if (offset.LengthSquared() > 1e-12f || turned)
            shape = new ColliderOffsetShape(c, inner, PhysicsConvert.ToJitter(offset), turned ? PhysicsConvert.ToMatrix(turn) : JMatrix.Identity);
        body.jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.colliders.Add(c);
        c.owner = body;
        c.shape = shape;
    }

    /// <summary>Where a collider's shape sits on its body (on its own static body when <paramref name="body"/> is null).</summary>
    private static (Vector3 offset, Quaternion turn) Placement(Collider c, PhysicsBody? body)
    {
        var ct = c.transform;
        if (body is null) return (c.center * ct.lossyScale, c.ShapeRotation);
        var bt = body.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        var rel = Quaternion.Normalize(inv * ct.rotation);
        return (MathUtil.Rotate(ct.position - bt.position, inv) + MathUtil.Rotate(c.center * ct.lossyScale, rel),
            Quaternion.Normalize(rel * c.ShapeRotation));
    }

    private void Detach(Collider c)
    {
        var b = c.owner;
        if (b is null) return;
        c.owner = null;
        var shape = c.shape;
        c.shape = null;
        b.colliders.Remove(c);
        if (b.staticCollider == c) { RemoveBody(b); return; }
        if (shape is not null && b.jitter.Shapes.Contains(shape)) b.jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        b.ApplyMass();
    }

    private void RemoveBody(PhysicsBody b)
    {
        foreach (var c in b.colliders)
        {
            c.owner = null;
            c.shape = null;
        }
        b.colliders.Clear();
        bodies.Remove(b);
        if (world is not null)
        {
            Room.Leaving(b.jitter);
            world.Remove(b.jitter);
            Room.Keep(b.jitter, b.roomKey);
        }
        jointsDirty = true;
        structureDirty = true;
    }

    private void ClearAllContacts()
    {
        foreach (var b in bodies) b.jitter.ClearContactCache();
    }

    // ---------------------------------------------------------------- joints

    private void UpdateJoints()
    {
        if (!jointsDirty) return;
        jointsDirty = false;
        foreach (var j in joints)
        {
            var own = j.GetComponent<Rigidbody>()?.body;
            var cb = j.connectedBody;
            var other = cb is not null && cb.registered ? cb.body : null;
            bool valid = own is not null && other is not null && own != other && j.isActiveAndEnabled;
            if (j.constraint is not null && (!valid || j.dirty || j.linkedA != own || j.linkedB != other)) RemoveLink(j);
            if (valid && j.constraint is null)
            {
                j.constraint = j.Create(Jitter, own!, other!);
                LinksMade++;
                j.linkedA = own;
                j.linkedB = other;
            }
            j.dirty = false;
        }
    }

    private static void RemoveLink(PhysicsJoint j)
    {
        var c = j.constraint;
        j.constraint = null;
        j.linkedA = j.linkedB = null;
        if (c is null) return;
        // Removing a body already took its constraints with it.
        foreach (var k in c.Constraints)
            if (!k.IsValid) return;
        c.Remove();
    }

    // ---------------------------------------------------------------- ahead of the first step

    private bool preparing, anyPrepared;

    /// <summary>
    /// Builds the bodies, shapes and joints of what is registered now, ahead of the first step: a scene's bodies are
    /// made in the frame that loads it, not in the frame of the player's first press. Whatever moves before that
    /// step is taken where it is then, as if it had been built there (<see cref="AdoptPrepared"/>).
    /// </summary>
    internal void Prepare()
    {
        if (!structureDirty && !jointsDirty) return;
        if (world is null && rigidbodies.Count == 0 && colliders.Count == 0) return;
        preparing = true;
        try
        {
            EnsureStructure();
            UpdateJoints();
        }
        finally { preparing = false; }
        anyPrepared = true;
    }

    /// <summary>
    /// The first step after <see cref="Prepare"/>: a prepared body whose transform moved since takes the new pose
    /// as a body built there would (no sweep, a static one stays static), its joints are made again from there, and
    /// a shape whose place or size on its body changed is attached again.
    /// </summary>
    private void AdoptPrepared()
    {
        anyPrepared = false;
        for (int i = bodies.Count - 1; i >= 0; i--) // a static body attached again leaves the list
        {
            var b = bodies[i];
            if (!b.prepared) continue;
            b.prepared = false;
            var t = b.transform;
            if (t.poseVersion != b.syncedVersion)
            {
                b.jitter.Position = PhysicsConvert.ToJitter(t.position);
                b.jitter.Orientation = PhysicsConvert.ToJitter(t.rotation);
                b.syncedVersion = t.poseVersion;
                foreach (var j in joints)
                    if (j.linkedA == b || j.linkedB == b) JointChanged(j);
            }
            for (int k = b.colliders.Count - 1; k >= 0; k--)
            {
                var c = b.colliders[k];
                var (offset, turn) = Placement(c, b.staticCollider is null ? b : null);
                if (offset != c.attachedOffset || turn != c.attachedTurn || Vector3.Abs(c.transform.lossyScale) != c.attachedScale)
                {
                    Detach(c);
                    structureDirty = true;
                }
            }
        }
    }

    // ---------------------------------------------------------------- the step

    /// <summary>One fixed step: integrate, then dispatch trigger, collision and particle events.</summary>
    internal void Step(float dt)
    {
        if (world is null && rigidbodies.Count == 0 && colliders.Count == 0) return;
        if (anyPrepared) AdoptPrepared();
        EnsureStructure();
        var w = Jitter;
        SyncIn(dt);
        UpdateJoints();
        contacts.BeginStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(dt, multiThread: false);
        JitterStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        contacts.EndStep();
        SyncOut();
        FindTriggerOverlaps();
        FindParticleHits();
        Dispatch();
    }

    /// <summary>Bodies take what code did to their transforms.</summary>
    private void SyncIn(float dt)
    {
        foreach (var b in bodies)
        {
            var t = b.transform;
            var jb = b.jitter;
            if (b.rigidbody is { } rb)
            {
                if (!rb.isKinematic)
                {
                    if (t.poseVersion != b.syncedVersion)
                    {
                        jb.Position = PhysicsConvert.ToJitter(t.position);
                        jb.Orientation = PhysicsConvert.ToJitter(t.rotation);
                        b.syncedVersion = t.poseVersion;
                    }
                    if (rb.pendingForce != Vector3.Zero)
                    {
                        var f = PhysicsConvert.ToJitter(rb.pendingForce);
                        jb.AddForce(f, true);
                        rb.pendingForce = Vector3.Zero;
                    }
                    continue;
                }
                rb.pendingForce = Vector3.Zero;
            }
            else if (!b.mover)
            {
                if (t.poseVersion == b.syncedVersion) continue;
                b.mover = true;
                b.ApplyMotionType();
            }
            Drive(jb, t.position, t.rotation, dt);
            b.syncedVersion = t.poseVersion;
        }
    }

    /// <summary>Gives a kinematic body the velocity that brings it to its transform's pose in one step.</summary>
    private static void Drive(RigidBody jb, Vector3 target, Quaternion targetRot, float dt)
    {
        var pos = PhysicsConvert.ToNumerics(jb.Position);
        var rot = PhysicsConvert.ToNumerics(jb.Orientation);
        var delta = target - pos;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            jb.Position = PhysicsConvert.ToJitter(target);
            jb.Orientation = PhysicsConvert.ToJitter(targetRot);
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            return;
        }
        jb.Velocity = PhysicsConvert.ToJitter(delta / dt);
        var dq = targetRot * Quaternion.Conjugate(rot);
        if (dq.W < 0) dq = -dq;
        var v = new Vector3(dq.X, dq.Y, dq.Z);
        float s = v.Length();
        Vector3 omega;
        if (s < 1e-6f) omega = v * (2f / dt);
        else omega = v / s * (2f * MathF.Atan2(s, dq.W) / dt);
        jb.AngularVelocity = PhysicsConvert.ToJitter(omega);
    }

    /// <summary>Dynamic bodies write their poses, parents first.</summary>
    private void SyncOut()
    {
        foreach (var b in bodies)
            if (b.IsDynamic)
                b.transform.SetPositionAndRotation(PhysicsConvert.ToNumerics(b.jitter.Position), PhysicsConvert.ToNumerics(b.jitter.Orientation));
        foreach (var b in bodies)
            if (b.IsDynamic) b.syncedVersion = b.transform.poseVersion;
    }

    internal static ulong PairKey(Collider a, Collider b)
    {
        uint x = (uint)a.id, y = (uint)b.id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    /// <summary>Whether two colliders may touch or overlap at all: layers, one character, one body.</summary>
    internal bool MayPair(Collider a, Collider b)
    {
        if (a.owner == b.owner) return false;
        if (!Layers.Collide(a.gameObject.layer, b.gameObject.layer)) return false;
        if (a.character is not null && a.character == b.character) return false;
        return true;
    }

    private void FindTriggerOverlaps()
    {
        var tree = Jitter.DynamicTree;
        overlapsNow.Clear();
        foreach (var t in triggers)
        {
            var ts = t.shape;
            var tb = t.owner;
            if (ts is null || tb is null) continue;
            var box = ts.WorldBoundingBox;
            found.Clear();
            var sink = new ProxySink(found);
            tree.Query(ref sink, in box);
            foreach (var proxy in found)
            {
                if (proxy is not IColliderShape cs) continue;
                var c = cs.Collider;
                var ob = c.owner;
                if (ob is null || c.shape is null || c == t) continue;
                if (c.isTrigger && c.id < t.id) continue; // the other trigger's own pass handles the pair
                if (tb.IsFixed && ob.IsFixed) continue;
                if (!MayPair(t, c)) continue;
                ulong key = PairKey(t, c);
                if (overlapsNow.Contains(key)) continue;
                var pa = tb.jitter.Position; var oa = tb.jitter.Orientation;
                var pb = ob.jitter.Position; var obr = ob.jitter.Orientation;
                if (!NarrowPhase.Overlap(in ts, in c.shape, in oa, in obr, in pa, in pb)) continue;
                overlapsNow.Add(key);
                if (!overlapsBefore.Contains(key)) triggerEvents.Add((t, tb.rigidbody, c, ob.rigidbody));
            }
        }
        (overlapsBefore, overlapsNow) = (overlapsNow, overlapsBefore);
    }

    private void FindParticleHits()
    {
        if (particleSources.Count == 0) return;
        var tree = Jitter.DynamicTree;
        particleProbe ??= new SphereShape(0.05f);
        var probe = particleProbe;
        var identity = JQuaternion.Identity;
        for (int s = 0; s < particleSources.Count; s++)
        {
            var src = particleSources[s];
            var srcObj = src.ParticleSystemObject;
            if (!src.CollisionEnabled || srcObj.IsDestroyed || !srcObj.activeInHierarchy) continue;
            int mask = src.CollidesWith;
            for (int i = src.ParticleCount - 1; i >= 0; i--)
            {
                if (!src.TryGetParticle(i, out var p, out var r)) continue;
                r = Math.Max(r, PhysicsConvert.MinSize);
                var jp = PhysicsConvert.ToJitter(p);
                var box = new JBoundingBox(new JVector(jp.X - r, jp.Y - r, jp.Z - r), new JVector(jp.X + r, jp.Y + r, jp.Z + r));
                found.Clear();
                var sink = new ProxySink(found);
                tree.Query(ref sink, in box);
                foreach (var proxy in found)
                {
                    if (proxy is not IColliderShape cs) continue;
                    var c = cs.Collider;
                    var ob = c.owner;
                    if (ob is null || c.shape is null || c.isTrigger) continue;
                    if ((mask & (1 << c.gameObject.layer)) == 0) continue;
                    if (c.transform.IsChildOf(srcObj.transform)) continue;
                    if (probe.Radius != r) probe.Radius = r;
                    var pb = ob.jitter.Position; var obr = ob.jitter.Orientation;
                    if (!NarrowPhase.Overlap(in probe, in c.shape, in identity, in obr, in jp, in pb)) continue;
                    particleEvents.Add((srcObj, c, ob.rigidbody));
                    src.OnParticleHit(i, c);
                    break;
                }
            }
        }
    }

    // ---------------------------------------------------------------- events

    private void Dispatch()
    {
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (a, ab, b, bb) = triggerEvents[i];
            SendTrigger(a, ab, b);
            SendTrigger(b, bb, a);
        }
        triggerEvents.Clear();

        var list = contacts.Started;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            SendCollision(e.a, e.aBody, e.b, e.point, e.normalForA, e.separation, e.velB - e.velA);
            SendCollision(e.b, e.bBody, e.a, e.point, -e.normalForA, e.separation, e.velA - e.velB);
        }
        list.Clear();

        for (int i = 0; i < particleEvents.Count; i++)
        {
            var (src, hit, body) = particleEvents[i];
            SendParticle(hit.gameObject, src);
            if (body is not null && body.gameObject != hit.gameObject) SendParticle(body.gameObject, src);
        }
        particleEvents.Clear();
    }

    private void SendTrigger(Collider self, Rigidbody? selfBody, Collider other)
    {
        var go = self.gameObject;
        CallTrigger(go, other);
        if (selfBody is not null && selfBody.gameObject != go) CallTrigger(selfBody.gameObject, other);
    }

    private void CallTrigger(GameObject go, Collider other)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.callbacks.Has(BehaviourCallbacks.TriggerEnter) || !b.isActiveAndEnabled || b.IsDestroyed) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception e) { ctx.Lifecycle.ReportError(b, e); }
        }
    }

    private void SendCollision(Collider self, Rigidbody? selfBody, Collider other, Vector3 point, Vector3 normal, float separation, Vector3 relVel)
    {
        var go = self.gameObject;
        bool any = Wants(go, BehaviourCallbacks.CollisionEnter)
            || (selfBody is not null && selfBody.gameObject != go && Wants(selfBody.gameObject, BehaviourCallbacks.CollisionEnter));
        if (!any) return;
        var collision = RentCollision();
        collision.Set(self, other, point, normal, separation, relVel);
        CallCollision(go, collision);
        if (selfBody is not null && selfBody.gameObject != go) CallCollision(selfBody.gameObject, collision);
        collisionPool.Add(collision);
    }

    private Collision RentCollision()
    {
        if (collisionPool.Count == 0) return new Collision();
        var c = collisionPool[^1];
        collisionPool.RemoveAt(collisionPool.Count - 1);
        return c;
    }

    private static bool Wants(GameObject go, BehaviourCallbacks flag)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.callbacks.Has(flag) && b.isActiveAndEnabled) return true;
        return false;
    }

    private void CallCollision(GameObject go, Collision collision)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.callbacks.Has(BehaviourCallbacks.CollisionEnter) || !b.isActiveAndEnabled || b.IsDestroyed) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception e) { ctx.Lifecycle.ReportError(b, e); }
        }
    }

    private void SendParticle(GameObject go, GameObject source)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.callbacks.Has(BehaviourCallbacks.ParticleCollision) || !b.isActiveAndEnabled || b.IsDestroyed) continue;
            try { b.OnParticleCollision(source); }
            catch (Exception e) { ctx.Lifecycle.ReportError(b, e); }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Casts a ray; see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (colliders.Count == 0) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance >= 0)) return false;
        EnsureStructure();
        var dir = direction / len;
        rayFilter.mask = layerMask;
        rayFilter.hitTriggers = queryTriggerInteraction switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => queriesHitTriggers,
        };
        var tree = Jitter.DynamicTree;
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(dir);
        bool ok = float.IsFinite(maxDistance)
            ? tree.RayCast(o, d, maxDistance, rayFilter.Pre, rayFilter.Post, out var proxy, out var normal, out var lambda)
            : tree.RayCast(o, d, rayFilter.Pre, rayFilter.Post, out proxy, out normal, out lambda);
        if (!ok || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = PhysicsConvert.ToNumerics(normal),
            distance = lambda,
            collider = cs.Collider,
        };
        return true;
    }

    /// <summary>The registered rigid bodies, in registration order (tests and tools).</summary>
    internal IReadOnlyList<Rigidbody> DebugBodies() => rigidbodies;

    /// <summary>
    /// A fingerprint of every rigid body's position and velocity, bit for bit: two runs of the same inputs give the
    /// same value on every step, so a replay can tell the frame where it parted from its recording.
    /// </summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        foreach (var rb in rigidbodies)
        {
            var p = rb.position;
            var v = rb.velocity;
            Mix(p.X); Mix(p.Y); Mix(p.Z);
            Mix(v.X); Mix(v.Y); Mix(v.Z);
        }
        return h ^ (ulong)rigidbodies.Count;
    }

    /// <summary>Ends the Jitter world: emptied and kept for the next game on this thread, or freed if one is kept already.</summary>
    public void Dispose()
    {
        if (world is not null)
        {
            foreach (var b in bodies) Room.Leaving(b.jitter);
            if (spare is null)
            {
                world.Clear();
                world.NarrowPhaseFilter = contacts.Chained;
                world.BroadPhaseFilter = defaultBroad;
                spare = new SpareWorld(world, contacts.Chained, defaultBroad);
            }
            else world.Dispose();
            // the bodies' contact and joint lists, and the room each object needed, go to the next game's bodies
            foreach (var b in bodies) Room.Keep(b.jitter, b.roomKey);
            Spare<ContactRoom>.Give(Room);
            room = null;
        }
        world = null;
        bodies.Clear();
        foreach (var rb in rigidbodies) rb.body = null;
        foreach (var c in colliders) { c.owner = null; c.shape = null; }
        foreach (var j in joints) { j.constraint = null; j.linkedA = j.linkedB = null; }
        HandOnLists();
    }

    // The game is over: its lists, emptied, go to the next game on this thread (verify plays thousands in a row).
    private void HandOnLists()
    {
        Spares.HandOn(ref rigidbodies);
        Spares.HandOn(ref colliders);
        Spares.HandOn(ref joints);
        Spares.HandOn(ref bodies);
        Spares.HandOn(ref triggers);
        Spares.HandOn(ref particleSources);
        Spares.HandOn(ref found);
        Spares.HandOn(ref overlapsBefore);
        Spares.HandOn(ref overlapsNow);
        Spares.HandOn(ref triggerEvents);
        Spares.HandOn(ref particleEvents);
        contacts.HandOn();
    }

    // ---------------------------------------------------------------- helpers

    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>Solid pairs: no triggers, layers, one character, at least one dynamic side.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.isTrigger || cb.isTrigger) return false;
            var ba = ca.owner; var bb = cb.owner;
            if (ba is null || bb is null) return false;
            if (!ba.IsDynamic && !bb.IsDynamic) return false;
            return owner.MayPair(ca, cb);
        }
    }

    /// <summary>Reused ray filter: no delegate or closure per cast.</summary>
    private sealed class RayFilter
    {
        public int mask;
        public bool hitTriggers;
        public readonly DynamicTree.RayCastFilterPre Pre;
        public readonly DynamicTree.RayCastFilterPost Post;

        public RayFilter()
        {
            Pre = PreFilter;
            Post = PostFilter;
        }

        private bool PreFilter(IDynamicTreeProxy proxy)
        {
            if (proxy is not IColliderShape cs) return false;
            var c = cs.Collider;
            if (c.owner is null) return false;
            if (c.isTrigger && !hitTriggers) return false;
            return (mask & (1 << c.gameObject.layer)) != 0;
        }

        // A ray that starts inside a collider does not hit that collider.
        private static bool PostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
    }
}

/// <summary>Records, during the Jitter step, which collider pairs touch, and which of them started touching.</summary>
internal sealed class ContactRecorder : INarrowPhaseFilter
{
    public INarrowPhaseFilter? Chained;
    private HashSet<ulong> before = Spare<HashSet<ulong>>.Take(static () => new(PhysicsWorld.PairRoom)), now = Spare<HashSet<ulong>>.Take(static () => new(PhysicsWorld.PairRoom));
    public List<ContactStart> Started = Spare<List<ContactStart>>.Take(static () => new(16));

    internal struct ContactStart
    {
        public Collider a, b;
        public Rigidbody? aBody, bBody;
        public Vector3 point, normalForA, velA, velB;
        public float separation;
    }

    public void BeginStep() => now.Clear();

    /// <summary>Leaves the emptied records to the next game on this thread.</summary>
    public void HandOn()
    {
        Spares.HandOn(ref before);
        Spares.HandOn(ref now);
        Spares.HandOn(ref Started);
    }

    public void EndStep() => (before, now) = (now, before);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (Chained is not null && !Chained.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb) return true;
        var ca = sa.Collider; var cb = sb.Collider;
        ulong key = PhysicsWorld.PairKey(ca, cb);
        if (!now.Add(key) || before.Contains(key)) return true;
        var ba = ca.owner!; var bb = cb.owner!;
        var n = PhysicsConvert.ToNumerics(normal);
        var fromB = PhysicsConvert.ToNumerics(ba.jitter.Position) - PhysicsConvert.ToNumerics(bb.jitter.Position);
        if (Vector3.Dot(n, fromB) < 0) n = -n;
        Started.Add(new ContactStart
        {
            a = ca, b = cb, aBody = ba.rigidbody, bBody = bb.rigidbody,
            point = PhysicsConvert.ToNumerics(pointA + pointB) * 0.5f,
            normalForA = n,
            velA = PhysicsConvert.ToNumerics(ba.jitter.Velocity),
            velB = PhysicsConvert.ToNumerics(bb.jitter.Velocity),
            separation = -penetration,
        });
        return true;
    }
}
