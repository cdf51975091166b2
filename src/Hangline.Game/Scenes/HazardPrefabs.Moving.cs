/*
 * Builds the hazards that move or fire, each from a root object that gets its colliders, its
 * primitive shapes and, last, the behaviour that drives it. The builders only wire things up: they
 * hand the behaviours end markers, timings, a muzzle and a shell, and motion starts later in those
 * components. Bat, hand, two-way slab and patrol share one way of making end markers, and both
 * slab kinds share one body. Points are given in level coordinates, while shapes and collider
 * centres are local to the hazard. Animation clips are closures over the transforms they move, so
 * those parts must exist before the clip is made.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.World;

namespace Hangline.Game.Scenes;

/// <summary>The hazards that move or fire on their own: cannons, bats, hands, slabs and shaking obstacles.</summary>
public static partial class HazardPrefabs
{
    /// <summary>
    /// These tags go on the shell, on the cannon's solid child and on the bat's root. The hand, the
    /// slabs and the crate take their tag from the caller instead.
    /// </summary>
    public const string ShellTag = "PaoDan", CannonBodyTag = "DaPao", BatTag = "Bat";

    /// <summary>The cannon's shell: a 1 kg ball flying straight, tagged "PaoDan".</summary>
    public static readonly Prefab Shell = new("PaoDan", static () =>
    {
        var go = new GameObject("PaoDan") { tag = ShellTag };
        var rb = go.AddComponent(new Rigidbody());
        rb.mass = 1f;
        // Without gravity the shell keeps a level path, and continuous collision detection stops a
        // fast ball from skipping past a thin collider between two physics steps.
        rb.useGravity = false;
        rb.EnableCcd = true;
        // Half the 0.48 diameter of the iron sphere below, so change both together or hits will no
        // longer match what is seen.
        go.AddComponent(new SphereCollider()).radius = 0.24f;
        Shape(go, ShapeKind.Sphere, new Vector3(0.48f), Mat("#202020", "shell iron", 0.85f));
        Shape(go, ShapeKind.Sphere, new Vector3(0.14f), Mat("#FFB347", "shell fuse", 0.2f, "#FF6A00"), new Vector3(0, 0.22f, 0));
        return go;
    });

    /// <summary>
    /// A cannon at <paramref name="at"/> firing along x (its sign from <paramref name="direction"/>) each time the
    /// live character's pelvis enters the zone between <paramref name="zoneFrom"/> and <paramref name="zoneTo"/>.
    /// </summary>
    public static GameObject Cannon(Vector2 at, float direction, Vector2 zoneFrom, Vector2 zoneTo, Transform? parent = null)
    {
        // Only the sign of the direction shapes the model, and zero counts as facing right. Every
        // x offset along the barrel is multiplied by this, which mirrors the cannon without
        // turning its root.
        float side = direction < 0 ? -1f : 1f;
        // The root carries the trigger zone and stays untagged; the solid carriage is a tagged
        // child, so touching the zone and touching the cannon can be told apart.
        var go = Root("Cannon", GameObject.Untagged, at, 0, parent);
        var zone = go.AddComponent(new BoxCollider());
        zone.isTrigger = true;
        // Sorting per axis lets the caller give any two opposite corners. With the cannon at (2,
        // 1) and corners (6, 3) and (4, -1), lo is (4, -1) and hi is (6, 3), so the local centre
        // is (5, 1) - (2, 1) = (3, 0) and the size is 2 by 4. Subtracting the position is enough
        // because the root is not rotated. Each side is at least 0.1, so two corners on one line
        // still give a zone with some thickness.
        var lo = Vector2.Min(zoneFrom, zoneTo);
        var hi = Vector2.Max(zoneFrom, zoneTo);
        zone.center = new Vector3((lo + hi) / 2 - at, 0);
        zone.size = new Vector3(Vector2.Max(hi - lo, new Vector2(0.1f)), 1.5f);
        // A faint frame shows where passing sets the cannon off, so the shot is never a surprise.
        var outline = Child(go, "TriggerZone");
        BoxOutline.Add(outline, new LevelRect((lo + hi) / 2, Vector2.Max(hi - lo, new Vector2(0.1f))), new Material(new Color(1f, 0.86f, 0.3f, 0.8f), "cannon trigger edge"), 0.06f);

        var body = Child(go, "DaPao");
        body.tag = CannonBodyTag;
        var carriage = body.AddComponent(new BoxCollider());
        carriage.size = new Vector3(1.4f, 0.9f, 0.9f);
        carriage.center = new Vector3(0, 0.1f, 0);
        var wood = Mat("#7A4A22", "carriage wood");
        var iron = Mat("#2F343A", "cannon iron", 0.8f);
        Shape(body, ShapeKind.Box, new Vector3(1.2f, 0.45f, 0.7f), wood, new Vector3(0, -0.1f, 0));
        var wheel = Mat("#4A2C12", "wheel");
        // Cylinders stand along local y; a quarter turn about x lays the wheels' axis along z.
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Shape(body, ShapeKind.Cylinder, new Vector3(0.6f, 0.12f, 0.6f), wheel, new Vector3(-0.35f, -0.3f, -0.38f), axle);
        Shape(body, ShapeKind.Cylinder, new Vector3(0.6f, 0.12f, 0.6f), wheel, new Vector3(0.35f, -0.3f, -0.38f), axle);

        var barrel = Child(body, "Barrel", new Vector3(0, 0.3f, 0));
        // Turns the cylinder's y axis to +x when side is 1 and to -x when it is -1, so the
        // barrel's length follows the firing side.
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * MathF.PI / 2);
        Shape(barrel, ShapeKind.Cylinder, new Vector3(0.5f, 1.5f, 0.5f), iron, new Vector3(side * 0.35f, 0, 0), along);
        Shape(barrel, ShapeKind.Torus, new Vector3(0.62f, 0.12f, 0.62f), iron, new Vector3(side * 1.05f, 0, 0), along);
        Shape(barrel, ShapeKind.Sphere, new Vector3(0.56f), iron, new Vector3(-side * 0.4f, 0, 0));

        // The barrel ends at 1.1 along the firing side, so a shell of radius 0.24 centred here,
        // spanning 1.26 to 1.74, starts clear of both barrel and carriage. It hangs from the root,
        // not the barrel, so the recoil does not shift it.
        var muzzle = Child(go, "Muzzle", new Vector3(side * 1.5f, 0.3f, 0));

        // Each cannon owns one shell, hidden from the start and handed to the firing component
        // below.
        var shell = EngineObject.Instantiate(Shell, go.transform);
        shell.SetActive(false);

        var sound = go.AddComponent(new AudioSource());
        sound.clip = Sounds.CannonShot;
        var animator = go.AddComponent(new Animator());
        animator.AddState("Idle", null);
        animator.AddState("Artillery", RecoilClip(barrel.transform, side));

        var connon = go.AddComponent(new Connon());
        connon.Paodan = shell;
        connon.target = muzzle.transform;
        connon.direction = direction;
        return go;
    }

    /// <summary>The barrel kicks back and rolls forward again in 0.45 s.</summary>
    private static AnimationClip RecoilClip(Transform barrel, float side) => new("Artillery", 0.45f, false, (_, t) =>
    {
        // k rises from 0 to 1 in the first 0.06 s, then eases back to 0 over the remaining 0.39 s.
        // At 0.03 s it is 0.5, which puts the barrel 0.14 behind its rest position; the full kick
        // is 0.28.
        float k = t < 0.06f ? t / 0.06f : 1f - Easing.Evaluate(Ease.InOutQuad, (t - 0.06f) / 0.39f);
        // Writes the whole local position, so the 0.3 must equal the height the barrel was created
        // at, or it would jump when the clip plays.
        barrel.localPosition = new Vector3(-side * 0.28f * k, 0.3f, 0);
    });

    /// <summary>A bat tagged "Bat" flying between two points; its face leads on both legs.</summary>
    public static GameObject Bat(Vector2 from, Vector2 to, Transform? parent = null)
    {
        var go = new GameObject("Bat") { tag = BatTag };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(from, 0);
        // The model faces its local +z; turned so that local z lies along the flight and the z flip of the outbound leg turns it round.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (to.X > from.X ? -90f : 90f) * MathUtil.Deg2Rad);
        Kinematic(go);
        go.AddComponent(new SphereCollider()).radius = 0.42f;

        var fur = Mat("#3B2F4A", "bat fur");
        var wingSkin = Mat("#5A4470", "bat wing");
        Shape(go, ShapeKind.Sphere, new Vector3(0.55f, 0.5f, 0.7f), fur);
        Shape(go, ShapeKind.Sphere, new Vector3(0.42f), fur, new Vector3(0, 0.12f, 0.36f));
        var eye = Mat("#FFE14D", "bat eye", 0.5f, "#7A5A00");
        Shape(go, ShapeKind.Sphere, new Vector3(0.1f), eye, new Vector3(-0.12f, 0.2f, 0.55f));
        Shape(go, ShapeKind.Sphere, new Vector3(0.1f), eye, new Vector3(0.12f, 0.2f, 0.55f));
        Shape(go, ShapeKind.Cone, new Vector3(0.14f, 0.26f, 0.14f), fur, new Vector3(-0.1f, 0.42f, 0.32f));
        Shape(go, ShapeKind.Cone, new Vector3(0.14f, 0.26f, 0.14f), fur, new Vector3(0.1f, 0.42f, 0.32f));
        Shape(go, ShapeKind.Cone, new Vector3(0.06f, 0.1f, 0.06f), Mat("#FFFFFF", "bat fang"), new Vector3(0, -0.02f, 0.52f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));

        // Each wing is an empty pivot at the shoulder with its boxes offset upward, so turning the
        // pivot swings the wing from its root rather than about its middle.
        var near = Child(go, "WingNear", new Vector3(-0.18f, 0.1f, 0));
        var far = Child(go, "WingFar", new Vector3(0.18f, 0.1f, 0));
        foreach (var w in new[] { near, far })
        {
            Shape(w, ShapeKind.Box, new Vector3(0.04f, 0.7f, 0.5f), wingSkin, new Vector3(0, 0.38f, -0.1f));
            Shape(w, ShapeKind.Box, new Vector3(0.05f, 0.5f, 0.35f), wingSkin, new Vector3(0, 0.3f, -0.45f));
        }
        var flap = go.AddComponent(new Animator());
        flap.AddState("Flap", new AnimationClip("Flap", 0.35f, true, (_, t) =>
        {
            // Swings between -0.5 and 0.4 radians. The sine completes one full turn in the clip's
            // 0.35 s, so the loop joins without a jump; change both lengths together.
            float a = (-0.5f + 0.9f * (0.5f + 0.5f * MathF.Sin(t / 0.35f * MathF.Tau))) ;
            near.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
            far.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        }));

        var ends = Ends(go, "Bat", from, to, parent);
        var move = go.AddComponent(new BatMove());
        move.startingpoint = ends.start;
        move.destination = ends.end;
        return go;
    }

    /// <summary>A grabbing hand reaching between two points, <paramref name="timeNeed"/> seconds a leg.</summary>
    public static GameObject Hand(Vector2 from, Vector2 to, float timeNeed, string tag, Transform? parent = null)
    {
        var go = new GameObject("Hand") { tag = tag };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(from, 0);
        // The fingers point the way the hand reaches out.
        var reach = to - from;
        // The fingers are modelled along local +y while Atan2 measures from +x, hence the quarter
        // turn taken off: a reach of (0, 3) gives 0 and (2, 0) gives -90°. When both points
        // coincide there is no direction, and the hand stays upright instead of tipping sideways.
        float angle = reach.LengthSquared() > 1e-8f ? MathF.Atan2(reach.Y, reach.X) - MathF.PI / 2 : 0f;
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        Kinematic(go);
        var box = go.AddComponent(new BoxCollider());
        box.size = new Vector3(0.8f, 1.3f, 0.6f);
        // The box runs from -0.5 to 0.8 in local y, covering the palm and nearly all of the
        // fingers but leaving most of the sleeve outside.
        box.center = new Vector3(0, 0.15f, 0);

        var skin = Mat("#8BC34A", "hand skin");
        var nail = Mat("#3E2723", "hand nail");
        Shape(go, ShapeKind.Box, new Vector3(0.7f, 0.6f, 0.3f), skin);
        Shape(go, ShapeKind.Capsule, new Vector3(0.45f, 1.6f, 0.4f), Mat("#5D4037", "hand sleeve"), new Vector3(0, -1f, 0));
        for (int i = 0; i < 4; i++)
        {
            float x = -0.26f + i * 0.175f;
            float len = i is 1 or 2 ? 0.55f : 0.45f;
            // Centring each finger at half its length above 0.3 keeps all four rooted on the
            // palm's top edge, whatever their length.
            Shape(go, ShapeKind.Capsule, new Vector3(0.14f, len, 0.14f), skin, new Vector3(x, 0.3f + len / 2, 0));
            Shape(go, ShapeKind.Sphere, new Vector3(0.1f), nail, new Vector3(x, 0.3f + len, -0.04f));
        }
        Shape(go, ShapeKind.Capsule, new Vector3(0.15f, 0.4f, 0.15f), skin, new Vector3(-0.45f, 0.1f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.8f));

        var ends = Ends(go, "Hand", from, to, parent);
        var move = go.AddComponent(new HandMove());
        move.startingpoint = ends.start;
        move.destination = ends.end;
        move.timeNeed = timeNeed;
        return go;
    }

    /// <summary>A stone slab sliding up its own axis while an attempt runs.</summary>
    public static GameObject Slab(Vector2 at, float width, float height, float angleDegrees, string tag, Transform? parent = null)
    {
        var go = Root("ShiBan", tag, at, angleDegrees, parent);
        Kinematic(go);
        SlabBody(go, width, height);
        // Unlike the other movers here, this one is given no end markers or timing.
        go.AddComponent(new ShiBanMove());
        return go;
    }

    /// <summary>A stone slab that moves out once a route is released and back at the level reset.</summary>
    public static GameObject SlabTwoWay(Vector2 from, Vector2 to, float width, float height, float timeNeed, float deadTime, string tag, Transform? parent = null)
    {
        var go = Root("ShiBanTwo", tag, from, 0, parent);
        Kinematic(go);
        SlabBody(go, width, height);
        var ends = Ends(go, "ShiBanTwo", from, to, parent);
        var move = go.AddComponent(new ShiBanTwoMove());
        move.startingpoint = ends.start;
        move.destination = ends.end;
        move.timeNeed = timeNeed;
        move.DeadTime = deadTime;
        return go;
    }

    /// <summary>A crate that shakes the camera when the character's pelvis or head strikes it.</summary>
    public static GameObject Shaker(Vector2 at, float width, float height, float angleDegrees, string tag, Transform? parent = null)
    {
        var go = Root("ShakeBlock", tag, at, angleDegrees, parent);
        go.AddComponent(new BoxCollider()).size = new Vector3(width, height, 1f);
        Shape(go, ShapeKind.Box, new Vector3(width, height, 1f), Mat("#C58B4A", "crate wood"));
        var plank = Mat("#8A5A2B", "crate plank");
        Shape(go, ShapeKind.Box, new Vector3(width * 1.02f, 0.12f, 1.02f), plank, new Vector3(0, height / 2 - 0.06f, 0));
        Shape(go, ShapeKind.Box, new Vector3(width * 1.02f, 0.12f, 1.02f), plank, new Vector3(0, -height / 2 + 0.06f, 0));
        // The brace follows the crate's diagonal: a crate 3 wide and 4 high gives about 53° and a
        // length of 5 × 0.95 = 4.75. Its depth of 1.04, against 1.02 for the planks and 1 for the
        // box, keeps the overlapping faces from lying in the same plane.
        float diag = MathF.Atan2(height, width);
        Shape(go, ShapeKind.Box, new Vector3(MathF.Sqrt(width * width + height * height) * 0.95f, 0.12f, 1.04f), plank,
            default, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, diag));
        go.AddComponent(new World.Shake());
        return go;
    }

    /// <summary>
    /// Gives both slab kinds their collider and look. The paler face is 0.04 deeper than the stone,
    /// so it stands out 0.02 on either side instead of sharing its surface.
    /// </summary>
    private static void SlabBody(GameObject go, float width, float height)
    {
        go.AddComponent(new BoxCollider()).size = new Vector3(width, height, 1f);
        Shape(go, ShapeKind.Box, new Vector3(width, height, 1f), Mat("#9AA0A6", "slab stone"));
        Shape(go, ShapeKind.Box, new Vector3(width * 0.8f, height * 0.8f, 1.04f), Mat("#B8BEC4", "slab face"));
        var stud = Mat("#5F6368", "slab stud", 0.7f);
        // Studs sit 0.18 in from the edges: a 2 by 1 slab has them at ±0.82 and ±0.32. The inset
        // assumes sides longer than 0.36.
        float sx = width / 2 - 0.18f, sy = height / 2 - 0.18f;
        foreach (var (x, y) in new[] { (-sx, -sy), (sx, -sy), (-sx, sy), (sx, sy) })
            Shape(go, ShapeKind.Sphere, new Vector3(0.14f), stud, new Vector3(x, y, -0.5f));
    }

    /// <summary>Marker objects for the two ends of a move, beside the mover (never its children, which would move with it).</summary>
    private static (Transform start, Transform end) Ends(GameObject mover, string name, Vector2 from, Vector2 to, Transform? parent)
    {
        var a = new GameObject($"{name}Start");
        var b = new GameObject($"{name}End");
        if (parent is not null)
        {
            a.transform.SetParent(parent, false);
            b.transform.SetParent(parent, false);
        }
        // Set after parenting and as world positions, so the ends stay at the given points even
        // under a parent that is itself moved.
        a.transform.position = new Vector3(from, 0);
        b.transform.position = new Vector3(to, 0);
        _ = mover;
        return (a.transform, b.transform);
    }

    /// <summary>Makes any hazard patrol back and forth between two points, <paramref name="timeNeed"/> seconds a leg.</summary>
    public static HandMove Patrol(GameObject hazard, Vector2 from, Vector2 to, float timeNeed, Transform? parent = null)
    {
        // The parent applies to the markers only. The hazard is neither reparented nor moved to
        // the first point here, so the caller places it.
        var ends = Ends(hazard, hazard.name, from, to, parent);
        var move = hazard.AddComponent(new HandMove());
        move.startingpoint = ends.start;
        move.destination = ends.end;
        move.timeNeed = timeNeed;
        return move;
    }
}
