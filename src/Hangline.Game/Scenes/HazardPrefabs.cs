/*
 * Builds hazard objects in code, one public method per kind, each returning the finished root
 * object. A builder starts with Root for tag and pose, adds the collider that decides contact,
 * then dresses the object through Shape and Mat. Saw, Fire and Torpedo use trigger colliders,
 * while Blade, Spikes, Bar, Bumper and the flame jet's nozzle are solid. Shape adds nothing in a
 * lean scene, so whatever affects the outcome (colliders, bodies, Spin, particle systems) has to
 * be added outside it. No state is kept between calls; the static fields are fixed colours, tags
 * and one rotation.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.World;

namespace Hangline.Game.Scenes;

/// <summary>
/// The still and spinning hazards a level places: blades, spikes, bars, bumpers, saws, fire, flame jets and
/// torpedoes. Each object carries the tag by which the character's hazard handling knows it.
/// </summary>
public static partial class HazardPrefabs
{
    /// <summary>
    /// The tag goes on the object whose contact should count: the root in most builders, but the
    /// "Flame" child in FlameJet. FireTag and TorpedoTag are not in ObstacleTags, so that list does
    /// not offer them for movable obstacles.
    /// </summary>
    public const string Obstacle1 = "Obstacle_1", Obstacle2 = "Obstacle_2", Obstacle3 = "Obstacle_3",
        Obstacle4 = "Obstacle_4", Obstacle5 = "Obstacle_5", FireTag = "Fire", TorpedoTag = "YuLei";

    /// <summary>The tags a designer may give the movable obstacles (slabs, hands, shakers), and none.</summary>
    public static readonly IReadOnlyList<string> ObstacleTags = [Obstacle1, Obstacle2, Obstacle3, Obstacle4, Obstacle5, GameObject.Untagged];

    private static readonly Color Steel = Color.FromHex("#C9D1D9"), DarkSteel = Color.FromHex("#5D6770");

    /// <summary>
    /// Makes a new material on each call, so a builder that wants several shapes to share one keeps
    /// it in a local. Without a glow colour the emission is black, which adds no light.
    /// </summary>
    private static Material Mat(string hex, string name, float smooth = 0.3f, string? glow = null) =>
        new(Color.FromHex(hex), name) { smoothness = smooth, emission = glow is null ? Color.black : Color.FromHex(glow) };

    /// <summary>
    /// Each call adds one more renderer to the same object, placed by its own offset and rotation,
    /// so a hazard can have many shapes without child objects. The rotation is nullable because a
    /// default Quaternion is all zeros, not the identity; null is turned into the identity below.
    /// </summary>
    private static void Shape(GameObject go, ShapeKind kind, Vector3 size, Material m, Vector3 offset = default, Quaternion? rot = null)
    {
        if (!LeanScene.Drawn) return;
        var r = go.AddComponent(new ShapeRenderer());
        r.shape = kind;
        r.size = size;
        r.material = m;
        r.offset = offset;
        r.localRotation = rot ?? Quaternion.Identity;
    }

    /// <summary>
    /// The local position is relative to the parent's pose, so a child turns with its root: in a
    /// flame jet at 90 degrees, a child 0.55 up ends up 0.55 to the left of the root.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 local = default)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = local;
        return c;
    }

    /// <summary>
    /// Position and rotation are set after parenting and in world terms, so "at" is a point on the
    /// level's plane (z = 0) even under a parent that is itself moved or turned. Angles run
    /// counterclockwise about Z: 0 leaves the up axis pointing up, 90 points it along negative X.
    /// </summary>
    private static GameObject Root(string name, string tag, Vector2 at, float angleDegrees, Transform? parent)
    {
        var go = new GameObject(name) { tag = tag };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(at, 0);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleDegrees * MathUtil.Deg2Rad);
        return go;
    }

    /// <summary>A body that code moves: kinematic, so what it touches is pushed and reported.</summary>
    internal static Rigidbody Kinematic(GameObject go)
    {
        var rb = go.AddComponent(new Rigidbody());
        rb.isKinematic = true;
        rb.useGravity = false;
        return rb;
    }

    /// <summary>
    /// A quarter turn about X lays the Y axis along Z, so cylinders and tori, whose thin dimension
    /// is given as Y, show their round face instead of their rim.
    /// </summary>
    private static readonly Quaternion FaceViewer = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>"Obstacle_1": a spinning two-edged blade on a hub; it kills with blood.</summary>
    public static GameObject Blade(Vector2 at, float length, float degreesPerSecond, Transform? parent = null)
    {
        var go = Root("Blade", Obstacle1, at, 0, parent);
        // Spin sits on the same object as the collider, so the solid box itself turns; that is why
        // this builder asks for a kinematic body.
        Kinematic(go);
        // The box is 0.32 high to take in both red edges, which reach 0.145 either side of the
        // middle, and far deeper in Z than the 0.06 thick steel.
        go.AddComponent(new BoxCollider()).size = new Vector3(length, 0.32f, 0.6f);
        go.AddComponent(new Spin()).degreesPerSecond = degreesPerSecond;
        var steel = new Material(Steel, "blade steel") { smoothness = 0.95f };
        var edge = Mat("#FF4D5E", "blade edge", 0.6f);
        Shape(go, ShapeKind.Box, new Vector3(length, 0.22f, 0.06f), steel);
        Shape(go, ShapeKind.Box, new Vector3(length * 0.96f, 0.05f, 0.07f), edge, new Vector3(0, 0.12f, 0));
        Shape(go, ShapeKind.Box, new Vector3(length * 0.96f, 0.05f, 0.07f), edge, new Vector3(0, -0.12f, 0));
        Shape(go, ShapeKind.Cylinder, new Vector3(0.45f, 0.16f, 0.45f), new Material(DarkSteel, "blade hub"), default, FaceViewer);
        return go;
    }

    /// <summary>"Obstacle_2": a row of steel spikes on a base, pointing along the object's up axis.</summary>
    public static GameObject Spikes(Vector2 at, float width, float angleDegrees, Transform? parent = null)
    {
        var go = Root("Spikes", Obstacle2, at, angleDegrees, parent);
        var box = go.AddComponent(new BoxCollider());
        box.size = new Vector3(width, 0.7f, 0.8f);
        // Raised by half its height, so the volume spans 0 to 0.7 above the root. "at" is
        // therefore the foot of the row, and the angle swings the spikes about that foot.
        box.center = new Vector3(0, 0.35f, 0);
        Shape(go, ShapeKind.Box, new Vector3(width, 0.18f, 0.7f), Mat("#4A4F57", "spike base"), new Vector3(0, 0.09f, 0));
        var steel = new Material(Steel, "spike steel") { smoothness = 0.9f };
        // Spikes keep their size and only their number follows the width. Width 2 gives 5.71,
        // rounded to 6, a step of 0.333 and centres from -0.833 to 0.833. The minimum of 1 matters
        // for narrow rows: width 0.1 rounds to 0, and the step would be a division by zero.
        int n = Math.Max(1, (int)MathF.Round(width / 0.35f));
        float step = width / n;
        for (int i = 0; i < n; i++)
            Shape(go, ShapeKind.Cone, new Vector3(0.28f, 0.55f, 0.28f), steel, new Vector3(-width / 2 + step * (i + 0.5f), 0.45f, 0));
        return go;
    }

    /// <summary>"Obstacle_3": a wooden bar that knocks the character off the pulley.</summary>
    public static GameObject Bar(Vector2 at, float length, float angleDegrees, Transform? parent = null)
    {
        var go = Root("Bar", Obstacle3, at, angleDegrees, parent);
        go.AddComponent(new BoxCollider()).size = new Vector3(length, 0.35f, 0.8f);
        Shape(go, ShapeKind.Box, new Vector3(length, 0.3f, 0.3f), Mat("#A0652D", "bar wood"));
        var band = Mat("#3D3D3D", "bar band", 0.7f);
        // The bands sit 0.2 in from each end, at -0.8 and 0.8 for a length of 2; at a length of
        // 0.4 they would meet in the middle.
        Shape(go, ShapeKind.Box, new Vector3(0.08f, 0.34f, 0.34f), band, new Vector3(-length / 2 + 0.2f, 0, 0));
        Shape(go, ShapeKind.Box, new Vector3(0.08f, 0.34f, 0.34f), band, new Vector3(length / 2 - 0.2f, 0, 0));
        return go;
    }

    /// <summary>"Obstacle_4": a round bumper that knocks the character off the pulley.</summary>
    public static GameObject Bumper(Vector2 at, float radius, Transform? parent = null)
    {
        var go = Root("Bumper", Obstacle4, at, 0, parent);
        // The collider takes a radius but the shapes take full sizes, hence the doubling below:
        // radius 0.5 is drawn as a sphere of size 1.
        go.AddComponent(new SphereCollider()).radius = radius;
        Shape(go, ShapeKind.Sphere, new Vector3(radius * 2), Mat("#FF7A1A", "bumper shell", 0.7f));
        Shape(go, ShapeKind.Torus, new Vector3(radius * 2.05f, 0.12f, radius * 2.05f), Mat("#FFFFFF", "bumper ring", 0.6f), default, FaceViewer);
        Shape(go, ShapeKind.Sphere, new Vector3(radius * 0.7f), Mat("#FFE14D", "bumper cap", 0.8f, "#3A2A00"), new Vector3(0, 0, -radius * 0.75f));
        return go;
    }

    /// <summary>"Obstacle_5": a spinning saw; touching its teeth kills at once, without any effect.</summary>
    public static GameObject Saw(Vector2 at, float radius, float degreesPerSecond, Transform? parent = null)
    {
        var go = Root("Saw", Obstacle5, at, 0, parent);
        // The trigger stays on the tagged root while only the "Disc" child spins, so the rotation
        // is purely visual and the contact zone never turns.
        var zone = go.AddComponent(new SphereCollider());
        zone.radius = radius;
        zone.isTrigger = true;
        var disc = Child(go, "Disc");
        disc.AddComponent(new Spin()).degreesPerSecond = degreesPerSecond;
        var steel = new Material(Steel, "saw steel") { smoothness = 0.95f };
        Shape(disc, ShapeKind.Cylinder, new Vector3(radius * 1.7f, 0.06f, radius * 1.7f), steel, default, FaceViewer);
        var teeth = Mat("#8E979F", "saw teeth", 0.9f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // A cone points along its up axis, so the quarter turn is taken off to aim it
            // outwards: the tooth at angle 0 is turned by -90 degrees and points along positive X.
            // Number and size of teeth are fixed; only their distance from the centre grows with
            // the radius.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a - MathF.PI / 2);
            Shape(disc, ShapeKind.Cone, new Vector3(0.22f, 0.3f, 0.06f), teeth,
                new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (radius * 0.88f), rot);
        }
        Shape(disc, ShapeKind.Cylinder, new Vector3(radius * 0.35f, 0.1f, radius * 0.35f), Mat("#D93A3A", "saw hub"), default, FaceViewer);
        return go;
    }

    /// <summary>"Fire": a burning brazier whose flames are a trigger volume.</summary>
    public static GameObject Fire(Vector2 at, float width, float height, Transform? parent = null)
    {
        var go = Root("Fire", FireTag, at, 0, parent);
        var zone = go.AddComponent(new BoxCollider());
        zone.isTrigger = true;
        zone.size = new Vector3(width, height, 1.2f);
        // The zone stands on "at" and reaches up to the full height, leaving most of the brazier
        // below it.
        zone.center = new Vector3(0, height / 2, 0);
        Shape(go, ShapeKind.Box, new Vector3(width + 0.2f, 0.3f, 0.8f), Mat("#3B3B3B", "brazier"), new Vector3(0, -0.1f, 0));
        Shape(go, ShapeKind.Box, new Vector3(width, 0.12f, 0.7f), Mat("#FF6A00", "embers", 0.2f, "#FF4500"), new Vector3(0, 0.06f, 0));
        var flames = Child(go, "Flames");
        var ps = flames.AddComponent(new ParticleSystem());
        ps.looping = true;
        ps.burstCount = 0;
        // Scaled by width so a wide fire looks as dense as a narrow one: width 2 emits 90 a
        // second.
        ps.rateOverTime = 45f * width;
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 12f;
        ps.emitRadius = width / 2;
        // Speed times the 0.6 s lifetime is 0.96 of the height before drag, so the visible flames
        // end near the top of the trigger. Change speed and lifetime together, or the picture and
        // the zone drift apart.
        ps.startSpeed = height * 1.6f;
        ps.startLifetime = 0.6f;
        ps.startSize = 0.45f;
        ps.endSizeFactor = 0.15f;
        ps.startColor = Color.FromHex("#FFE066");
        ps.startColor2 = Color.FromHex("#FF3D00");
        ps.gravityModifier = 0f;
        ps.drag = 0.3f;
        ps.additive = true;
        return go;
    }

    /// <summary>"Fire" as a flame jet: a nozzle whose flame particles kill what they touch.</summary>
    public static GameObject FlameJet(Vector2 at, float angleDegrees, float reach, float onSeconds, float offSeconds, float delay, Transform? parent = null)
    {
        // The root is untagged so that the solid nozzle does not count as fire; only the child
        // below carries the Fire tag.
        var go = Root("FlameJet", GameObject.Untagged, at, angleDegrees, parent);
        var metal = Mat("#5E646B", "nozzle", 0.7f);
        go.AddComponent(new BoxCollider()).size = new Vector3(0.6f, 0.5f, 0.6f);
        Shape(go, ShapeKind.Box, new Vector3(0.6f, 0.5f, 0.6f), metal);
        Shape(go, ShapeKind.Cylinder, new Vector3(0.3f, 0.3f, 0.3f), Mat("#2E3236", "nozzle mouth", 0.6f), new Vector3(0, 0.35f, 0));

        // Starts just past the mouth, which ends at 0.5, and clear of the nozzle's own collider,
        // which ends at 0.25. Particles die on collision, so they must not be born inside it.
        var jet = Child(go, "Flame", new Vector3(0, 0.55f, 0));
        jet.tag = FireTag;
        var ps = jet.AddComponent(new ParticleSystem());
        ps.playOnAwake = false;
        ps.looping = true;
        ps.burstCount = 0;
        ps.rateOverTime = 70f;
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 9f;
        ps.emitRadius = 0.08f;
        float speed = 8f;
        ps.startSpeed = speed;
        ps.speedRandomness = 0.15f;
        // Lifetime is distance over speed: reach 4 gives 0.5 s. Reach counts from the flame's
        // start, not from "at", and is approximate, since drag and the random spread of speed also
        // act.
        ps.startLifetime = reach / speed;
        ps.startSize = 0.3f;
        ps.endSizeFactor = 2.2f;
        ps.startColor = Color.FromHex("#FFF1A0");
        ps.startColor2 = Color.FromHex("#FF4A00");
        ps.endAlpha = 0.1f;
        ps.gravityModifier = 0f;
        ps.drag = 0.1f;
        ps.additive = true;
        ps.collisionEnabled = true;
        ps.killOnCollision = true;
        ps.collisionRadiusScale = 0.8f;
        var cycle = jet.AddComponent(new World.FlameJet());
        cycle.onSeconds = onSeconds;
        cycle.offSeconds = offSeconds;
        cycle.delay = delay;
        return go;
    }

    /// <summary>"YuLei": a sea mine of a torpedo; it explodes on contact and is back at the next attempt.</summary>
    public static GameObject Torpedo(Vector2 at, Transform? parent = null)
    {
        var go = Root("YuLei", TorpedoTag, at, 0, parent);
        var zone = go.AddComponent(new CapsuleCollider());
        zone.isTrigger = true;
        // Direction 0 lays the capsule along X, matching the hull, which is drawn upright and
        // turned by "side". The trigger is slightly larger than the hull: radius 0.32 against 0.3,
        // length 1.7 against 1.6.
        zone.direction = 0;
        zone.radius = 0.32f;
        zone.height = 1.7f;
        var hull = Mat("#4B5563", "torpedo hull", 0.7f);
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Shape(go, ShapeKind.Capsule, new Vector3(0.6f, 1.6f, 0.6f), hull, default, side);
        Shape(go, ShapeKind.Sphere, new Vector3(0.44f), Mat("#E53935", "torpedo nose", 0.6f, "#300000"), new Vector3(-0.72f, 0, 0));
        Shape(go, ShapeKind.Box, new Vector3(0.1f, 0.62f, 0.06f), Mat("#FFD23F", "torpedo band"), new Vector3(-0.3f, 0, 0));
        var fin = Mat("#374151", "torpedo fin");
        // Two thin boxes cross at the tail, opposite the nose on negative X. They are only drawn,
        // and their 0.45 half-span reaches beyond the trigger's radius.
        Shape(go, ShapeKind.Box, new Vector3(0.3f, 0.9f, 0.05f), fin, new Vector3(0.72f, 0, 0));
        Shape(go, ShapeKind.Box, new Vector3(0.3f, 0.05f, 0.9f), fin, new Vector3(0.72f, 0, 0));
        return go;
    }
}
