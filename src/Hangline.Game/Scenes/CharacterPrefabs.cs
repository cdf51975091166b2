/*
 * Builds a character as a jointed ragdoll below a grip point and dresses it with drawn primitives.
 * Build works out the proportions from the look, makes the body parts with Part, and then joins
 * them with Link, which needs their rigid bodies to exist. The parts are siblings under the root,
 * held together by joints and not by nesting. Colliders and drawing are separate: Dress adds
 * shapes to one model renderer, each following a bone, and is left out in a lean scene. Both
 * material sets go back to the caller, with the alive one already on the model.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;

namespace Hangline.Game.Scenes;

/// <summary>
/// The ten characters as ragdolls: a root with <see cref="RogdollManager"/> and <see cref="NPC"/>, thirteen body
/// parts with rigid bodies, colliders and limited joints, tagged hands, and a model node whose material list
/// colours the body. The root sits at the grip point; the raised hands hang just below it.
/// </summary>
public static class CharacterPrefabs
{
    /// <summary>Characters are built at this size (1 = about 3.2 units tall).</summary>
    public const float Size = 0.72f;

    /// <summary>Distance from the grip point down to the hands' centres.</summary>
    public const float HandDrop = 0.18f;

    /// <summary>Builds character variant <paramref name="variant"/> (0..9) with its root at <paramref name="grip"/>.</summary>
    public static GameObject Build(int variant, Vector3 grip, out Material[] alive, out Material[] dead)
    {
        // A variant outside the table throws here, before any object has been created.
        var look = CharacterLook.All[variant];
        alive = look.AliveSet();
        dead = look.DeadSet();

        // The name counts from 1, so variant 0 is "Character1".
        var root = new GameObject($"Character{variant + 1}");
        root.transform.position = grip;
        var r = root.transform;

        // The lengths below are in unscaled units and are multiplied by s once, in P or in a
        // shape's size. A value scaled twice would no longer fit its neighbours.
        float s = Size, L = look.LimbLength, W = look.BodyWidth, H = look.HeadSize;
        // HandDrop is already in final units, so it is divided by s here to survive the scaling in
        // P: -0.18 / 0.72 = -0.25, and -0.25 * 0.72 = -0.18 again.
        float handY = -HandDrop / s;
        float armX = W / 2 + 0.08f;
        float forearm = 0.42f * L, upperArm = 0.42f * L;
        // The layout runs down from the hands, because the arms are raised. For variant 0 (limb
        // length 1) the shoulders are at -0.25 - 0.08 - 0.42 - 0.42 = -1.17, so longer limbs push
        // the whole body lower.
        float shoulderY = handY - 0.08f - forearm - upperArm;
        float torsoH = 0.78f, pelvisH = 0.34f, thigh = 0.44f * L, calf = 0.44f * L;
        // The torso reaches 0.06 above the shoulders and the pelvis 0.04 into the torso, so no gap
        // shows between them. For variant 0 this puts the torso's centre at -1.50, the pelvis at
        // -2.02 and the hips at -2.19.
        float torsoY = shoulderY - torsoH / 2 + 0.06f;
        float pelvisY = torsoY - torsoH / 2 - pelvisH / 2 + 0.04f;
        float hipY = pelvisY - pelvisH / 2;
        float legX = W / 4;

        // Takes unscaled root coordinates to scaled ones. Everything lies in the plane z = 0.
        Vector3 P(float x, float y) => new(x * s, y * s, 0);

        var spine = Part(r, "Bip001 Spine", P(0, torsoY), Shape.Box(W * s, torsoH * s, 0.5f * s));
        var pelvis = Part(r, LevelNames.Pelvis, P(0, pelvisY), Shape.Box(W * 0.92f * s, pelvisH * s, 0.46f * s));
        // The head's underside sits 0.02 above the shoulder line, whatever its size, so a bigger
        // head grows upwards between the arms.
        var head = Part(r, LevelNames.Head, P(0, shoulderY + H / 2 + 0.02f), Shape.Ball(H * s));

        // Each position is the centre of its part, hence the half lengths. The upper arm goes up
        // from the shoulder, the forearm continues from its top, and the hand ball overlaps the
        // forearm's end.
        var lUpper = Part(r, "Bip001 L UpperArm", P(-armX, shoulderY + upperArm / 2), Shape.Stick(0.17f * s, upperArm * s));
        var lFore = Part(r, "Bip001 L Forearm", P(-armX, shoulderY + upperArm + forearm / 2), Shape.Stick(0.15f * s, forearm * s));
        var lHand = Part(r, "Bip001 L Hand", P(-armX, handY), Shape.Ball(0.24f * s));
        var rUpper = Part(r, "Bip001 R UpperArm", P(armX, shoulderY + upperArm / 2), Shape.Stick(0.17f * s, upperArm * s));
        var rFore = Part(r, "Bip001 R Forearm", P(armX, shoulderY + upperArm + forearm / 2), Shape.Stick(0.15f * s, forearm * s));
        var rHand = Part(r, "Bip001 R Hand", P(armX, handY), Shape.Ball(0.24f * s));

        // The legs hang straight down from the hips, the calf starting where the thigh ends.
        var lThigh = Part(r, "Bip001 L Thigh", P(-legX, hipY - thigh / 2), Shape.Stick(0.2f * s, thigh * s));
        var lCalf = Part(r, "Bip001 L Calf", P(-legX, hipY - thigh - calf / 2), Shape.Stick(0.18f * s, calf * s));
        var rThigh = Part(r, "Bip001 R Thigh", P(legX, hipY - thigh / 2), Shape.Stick(0.2f * s, thigh * s));
        var rCalf = Part(r, "Bip001 R Calf", P(legX, hipY - thigh - calf / 2), Shape.Stick(0.18f * s, calf * s));

        // The tags depend on the variant, so hands of different characters can be told apart.
        lHand.tag = LevelNames.LeftHandTag(variant);
        rHand.tag = LevelNames.RightHandTag(variant);

        // Twelve joints tie the thirteen parts into a tree with the spine at its top. Each socket
        // lies at the seam between two parts, and the last number is the swing limit in degrees.
        // The sockets repeat the layout sums above, so a changed length or offset must be changed
        // in both places.
        Link(pelvis, spine, P(0, torsoY - torsoH / 2), 25);
        Link(head, spine, P(0, shoulderY + 0.02f), 30);
        Link(lUpper, spine, P(-armX, shoulderY), 150);
        Link(rUpper, spine, P(armX, shoulderY), 150);
        Link(lFore, lUpper, P(-armX, shoulderY + upperArm), 100);
        Link(rFore, rUpper, P(armX, shoulderY + upperArm), 100);
        // handY - 0.08 is the upper end of the forearm, because shoulderY was worked out with the
        // same 0.08.
        Link(lHand, lFore, P(-armX, handY - 0.08f), 40);
        Link(rHand, rFore, P(armX, handY - 0.08f), 40);
        Link(lThigh, pelvis, P(-legX, hipY), 80);
        Link(rThigh, pelvis, P(legX, hipY), 80);
        Link(lCalf, lThigh, P(-legX, hipY - thigh), 90);
        Link(rCalf, rThigh, P(legX, hipY - thigh), 90);

        var model = new GameObject(look.ModelNode);
        // With false the model keeps its local pose and lands on the root's origin.
        model.transform.SetParent(r, false);
        var mr = model.AddComponent(new ModelRenderer());
        // This is the same array the caller receives as alive. Dress refers to it by slot number.
        mr.materials = alive;
        // the model's parts only draw: a lean scene, played for its outcome, keeps the bones and their materials
        if (LeanScene.Current is null)
            Dress(mr, look, s, new Bones(spine, pelvis, head, lUpper, lFore, lHand, rUpper, rFore, rHand, lThigh, lCalf, rThigh, rCalf));

        // These come last, when bones, joints and model already stand under the root.
        root.AddComponent(new PhysicsCharacter());
        root.AddComponent(new RogdollManager());
        root.AddComponent(new NPC());
        return root;
    }

    /// <summary>
    /// All entries have the same type, so swapped arguments still compile. Keep the order of the
    /// call in Build.
    /// </summary>
    private sealed record Bones(
        GameObject Spine, GameObject Pelvis, GameObject Head,
        GameObject LUpper, GameObject LFore, GameObject LHand,
        GameObject RUpper, GameObject RFore, GameObject RHand,
        GameObject LThigh, GameObject LCalf, GameObject RThigh, GameObject RCalf);

    /// <summary>The model: primitives that follow the bones, coloured by material slot.</summary>
    private static void Dress(ModelRenderer mr, CharacterLook look, float s, Bones b)
    {
        const int body = CharacterLook.Body_, belly = CharacterLook.Belly_, eye = CharacterLook.EyeWhite,
            pupil = CharacterLook.Pupil, accent = CharacterLook.Accent_, hands = CharacterLook.Hands;
        float W = look.BodyWidth, H = look.HeadSize;
        // Half the drawn torso's depth of 0.52, so the belly patch is centred on its front
        // surface.
        float front = -0.26f * s; // the camera looks along +z, so the face is on the -z side

        // The drawn torso is taller than its collider (0.86 against 0.78) and so covers the seam
        // at the pelvis.
        mr.AddPart(ShapeKind.Capsule, Vector3.Zero, new Vector3(W * s, 0.86f * s, 0.52f * s), body, b.Spine.transform);
        mr.AddPart(ShapeKind.Sphere, new Vector3(0, -0.04f * s, front), new Vector3(W * 0.62f * s, 0.52f * s, 0.06f * s), belly, b.Spine.transform);
        mr.AddPart(ShapeKind.Capsule, Vector3.Zero, new Vector3(W * 0.94f * s, 0.4f * s, 0.48f * s), body, b.Pelvis.transform);

        var head = b.Head.transform;
        // Head radius in final units. Face and feature sizes are multiples of it and need no
        // further scaling.
        float hr = H * s / 2;
        mr.AddPart(ShapeKind.Sphere, Vector3.Zero, new Vector3(H * s), body, head);
        // The eye centres lie about 0.95 hr from the head's centre, just under the surface, so
        // roughly half of each eye stands out.
        float eyeX = hr * 0.38f, eyeY = hr * 0.15f, eyeZ = -hr * 0.86f;
        mr.AddPart(ShapeKind.Sphere, new Vector3(-eyeX, eyeY, eyeZ), new Vector3(hr * 0.42f), eye, head);
        mr.AddPart(ShapeKind.Sphere, new Vector3(eyeX, eyeY, eyeZ), new Vector3(hr * 0.42f), eye, head);
        // A pupil reaches 0.14 + 0.1 = 0.24 hr in front of the eye's centre, past the eye's own
        // radius of 0.21, so it stays visible.
        mr.AddPart(ShapeKind.Sphere, new Vector3(-eyeX, eyeY, eyeZ - hr * 0.14f), new Vector3(hr * 0.2f), pupil, head);
        mr.AddPart(ShapeKind.Sphere, new Vector3(eyeX, eyeY, eyeZ - hr * 0.14f), new Vector3(hr * 0.2f), pupil, head);
        mr.AddPart(ShapeKind.Capsule, new Vector3(0, -hr * 0.38f, -hr * 0.88f), new Vector3(hr * 0.5f, hr * 0.1f, hr * 0.1f), pupil, head)
            .rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Feature(mr, look.Feature, head, hr, accent, body, pupil);

        // Limb sizes are read back from the colliders, so the drawing follows any change in Build.
        // Legs are drawn 5% thicker than their colliders.
        foreach (var limb in new[] { b.LUpper, b.RUpper, b.LFore, b.RFore })
            mr.AddPart(ShapeKind.Capsule, Vector3.Zero, LimbSize(limb, 1f), body, limb.transform);
        foreach (var limb in new[] { b.LThigh, b.RThigh, b.LCalf, b.RCalf })
            mr.AddPart(ShapeKind.Capsule, Vector3.Zero, LimbSize(limb, 1.05f), body, limb.transform);
        mr.AddPart(ShapeKind.Sphere, Vector3.Zero, new Vector3(0.27f * s), hands, b.LHand.transform);
        mr.AddPart(ShapeKind.Sphere, Vector3.Zero, new Vector3(0.27f * s), hands, b.RHand.transform);
        // The shoe's offset does not grow with the limb length. Its sole is 0.28 below the calf's
        // centre, which still covers the longest half calf (0.22 * 1.18 = 0.26). The negative z
        // points the toe at the camera.
        mr.AddPart(ShapeKind.Sphere, new Vector3(0, -0.2f * s, -0.05f * s), new Vector3(0.26f * s, 0.16f * s, 0.36f * s), accent, b.LCalf.transform);
        mr.AddPart(ShapeKind.Sphere, new Vector3(0, -0.2f * s, -0.05f * s), new Vector3(0.26f * s, 0.16f * s, 0.36f * s), accent, b.RCalf.transform);
    }

    /// <summary>
    /// The collider is already scaled, so no s is applied. Only the thickness is multiplied by fat,
    /// never the length. A limb without a capsule gets a fixed 0.2 by 0.4.
    /// </summary>
    private static Vector3 LimbSize(GameObject limb, float fat)
    {
        var c = limb.GetComponent<CapsuleCollider>();
        float d = c is null ? 0.2f : c.radius * 2;
        float h = c is null ? 0.4f : c.height;
        return new Vector3(d * fat, h, d * fat);
    }

    /// <summary>
    /// Adds what tells the variant apart, placed relative to the head's centre. A feature without a
    /// case adds nothing, so a new enum value needs one here.
    /// </summary>
    private static void Feature(ModelRenderer mr, CharacterFeature f, Transform head, float hr, int accent, int body, int dark)
    {
        // A positive angle turns the y axis towards -x. Mirrored pairs therefore use opposite
        // signs: Z(20) leans the left horn outwards and Z(-20) the right one.
        Quaternion Z(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathUtil.Deg2Rad);
        switch (f)
        {
            case CharacterFeature.Cap:
                mr.AddPart(ShapeKind.Sphere, new Vector3(0, hr * 0.55f, 0), new Vector3(hr * 1.9f, hr * 1.0f, hr * 1.9f), accent, head);
                mr.AddPart(ShapeKind.Cylinder, new Vector3(0, hr * 0.62f, -hr * 0.9f), new Vector3(hr * 1.2f, hr * 0.08f, hr * 0.8f), accent, head);
                break;
            case CharacterFeature.Ears:
                // The long side of an ear lies along x, so these angles make the outer ends droop.
                mr.AddPart(ShapeKind.Sphere, new Vector3(-hr * 1.05f, hr * 0.3f, 0), new Vector3(hr * 0.8f, hr * 0.5f, hr * 0.2f), body, head).rotation = Z(25);
                mr.AddPart(ShapeKind.Sphere, new Vector3(hr * 1.05f, hr * 0.3f, 0), new Vector3(hr * 0.8f, hr * 0.5f, hr * 0.2f), body, head).rotation = Z(-25);
                mr.AddPart(ShapeKind.Sphere, new Vector3(0, -hr * 0.05f, -hr * 0.95f), new Vector3(hr * 0.4f, hr * 0.3f, hr * 0.3f), accent, head);
                break;
            case CharacterFeature.Antenna:
                // The rod spans 0.95 to 1.55 hr, from just inside the head into the ball at 1.6.
                mr.AddPart(ShapeKind.Cylinder, new Vector3(0, hr * 1.25f, 0), new Vector3(hr * 0.08f, hr * 0.6f, hr * 0.08f), dark, head);
                mr.AddPart(ShapeKind.Sphere, new Vector3(0, hr * 1.6f, 0), new Vector3(hr * 0.32f), accent, head);
                break;
            case CharacterFeature.Bow:
                mr.AddPart(ShapeKind.Cone, new Vector3(-hr * 0.35f, hr * 0.95f, 0), new Vector3(hr * 0.5f, hr * 0.55f, hr * 0.2f), accent, head).rotation = Z(90);
                mr.AddPart(ShapeKind.Cone, new Vector3(hr * 0.35f, hr * 0.95f, 0), new Vector3(hr * 0.5f, hr * 0.55f, hr * 0.2f), accent, head).rotation = Z(-90);
                mr.AddPart(ShapeKind.Sphere, new Vector3(0, hr * 0.95f, 0), new Vector3(hr * 0.22f), accent, head);
                break;
            case CharacterFeature.WizardHat:
                mr.AddPart(ShapeKind.Cylinder, new Vector3(0, hr * 0.75f, 0), new Vector3(hr * 2.3f, hr * 0.08f, hr * 2.3f), accent, head);
                mr.AddPart(ShapeKind.Cone, new Vector3(0, hr * 1.45f, 0), new Vector3(hr * 1.4f, hr * 1.5f, hr * 1.4f), accent, head).rotation = Z(-8);
                break;
            case CharacterFeature.Crown:
                mr.AddPart(ShapeKind.Cylinder, new Vector3(0, hr * 0.95f, 0), new Vector3(hr * 1.1f, hr * 0.35f, hr * 1.1f), accent, head);
                // Three points at -0.38, 0 and 0.38 hr, moved slightly towards the camera.
                for (int i = -1; i <= 1; i++)
                    mr.AddPart(ShapeKind.Cone, new Vector3(i * hr * 0.38f, hr * 1.25f, -hr * 0.2f), new Vector3(hr * 0.28f, hr * 0.35f, hr * 0.28f), accent, head);
                break;
            case CharacterFeature.Horns:
                mr.AddPart(ShapeKind.Cone, new Vector3(-hr * 0.55f, hr * 0.95f, 0), new Vector3(hr * 0.3f, hr * 0.6f, hr * 0.3f), accent, head).rotation = Z(20);
                mr.AddPart(ShapeKind.Cone, new Vector3(hr * 0.55f, hr * 0.95f, 0), new Vector3(hr * 0.3f, hr * 0.6f, hr * 0.3f), accent, head).rotation = Z(-20);
                break;
            case CharacterFeature.TopHat:
                mr.AddPart(ShapeKind.Cylinder, new Vector3(0, hr * 0.85f, 0), new Vector3(hr * 1.8f, hr * 0.08f, hr * 1.8f), accent, head);
                mr.AddPart(ShapeKind.Cylinder, new Vector3(0, hr * 1.35f, 0), new Vector3(hr * 1.15f, hr * 1.0f, hr * 1.15f), accent, head);
                // The band is a little wider than the hat (1.18 against 1.15), otherwise it would
                // be hidden inside it.
                mr.AddPart(ShapeKind.Cylinder, new Vector3(0, hr * 1.0f, 0), new Vector3(hr * 1.18f, hr * 0.18f, hr * 1.18f), body, head);
                break;
            case CharacterFeature.Visor:
                // Centred at the height of the eyes. The pupils reach 1.1 hr forward and the visor
                // 1.0, so they still show in front of it.
                mr.AddPart(ShapeKind.Box, new Vector3(0, hr * 0.15f, -hr * 0.9f), new Vector3(hr * 1.5f, hr * 0.42f, hr * 0.2f), accent, head);
                mr.AddPart(ShapeKind.Cylinder, new Vector3(0, hr * 1.15f, 0), new Vector3(hr * 0.1f, hr * 0.45f, hr * 0.1f), dark, head);
                mr.AddPart(ShapeKind.Sphere, new Vector3(0, hr * 1.42f, 0), new Vector3(hr * 0.22f), accent, head);
                break;
            case CharacterFeature.Snout:
                // A quarter turn about x lays the capsule along z, from -0.6 to -1.5 hr, and the
                // nose ball sits on its tip.
                mr.AddPart(ShapeKind.Capsule, new Vector3(0, -hr * 0.1f, -hr * 1.05f), new Vector3(hr * 0.42f, hr * 0.9f, hr * 0.42f), body, head)
                    .rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                mr.AddPart(ShapeKind.Sphere, new Vector3(0, -hr * 0.1f, -hr * 1.5f), new Vector3(hr * 0.3f), accent, head);
                break;
        }
    }

    /// <summary>
    /// Makes one bone directly under the root, with its collider and a body of mass 1. The position
    /// is local, so it is set after the parent.
    /// </summary>
    private static GameObject Part(Transform root, string name, Vector3 local, Shape shape)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = local;
        shape.AddCollider(go);
        var body = go.AddComponent(new Rigidbody());
        body.mass = 1f;
        // Continuous collision detection keeps a fast-moving part from passing through thin
        // colliders between two steps.
        body.EnableCcd = true;
        return go;
    }

    /// <summary>A limited ball joint on the child, holding the parent, with its socket at a point given in the root's space.</summary>
    private static void Link(GameObject child, GameObject parent, Vector3 localAnchorOnRoot, float swingDegrees)
    {
        // The child must already have the root as its parent, as Part arranges. The socket goes
        // from root space to world space and then into the child's own space for the anchor.
        var ct = child.transform;
        var socket = ct.parent!.TransformPoint(localAnchorOnRoot);
        var joint = child.AddComponent(new CharacterJoint());
        joint.anchor = ct.InverseTransformPoint(socket);
        // The axis runs from the socket to the part's centre, along the limb. It is taken in world
        // space, which matches the part's own space because nothing is rotated yet. If the two
        // points coincide there is no direction to normalise, so y is used.
        var along = ct.position - socket;
        joint.axis = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : Vector3.UnitY;
        joint.swingLimit = swingDegrees;
        // Twist is the same 20 degrees either way for each joint; only the swing differs.
        joint.lowTwistLimit = -20f;
        joint.highTwistLimit = 20f;
        joint.connectedBody = parent.GetComponent<Rigidbody>();
    }

    /// <summary>The collider of a body part.</summary>
    private readonly record struct Shape(ShapeKind Kind, Vector3 Size)
    {
        /// <summary>
        /// Size holds full extents, not halves; AddCollider halves it where a radius is wanted.
        /// </summary>
        public static Shape Box(float w, float h, float d) => new(ShapeKind.Box, new Vector3(w, h, d));
        public static Shape Ball(float diameter) => new(ShapeKind.Sphere, new Vector3(diameter));
        /// <summary>A capsule along y: its diameter and its full length.</summary>
        public static Shape Stick(float diameter, float length) => new(ShapeKind.Capsule, new Vector3(diameter, length, diameter));

        public void AddCollider(GameObject go)
        {
            switch (Kind)
            {
                case ShapeKind.Box:
                    go.AddComponent(new BoxCollider()).size = Size;
                    break;
                case ShapeKind.Sphere:
                    go.AddComponent(new SphereCollider()).radius = Size.X / 2;
                    break;
                default:
                    var c = go.AddComponent(new CapsuleCollider());
                    c.radius = Size.X / 2;
                    // A capsule's height includes its round ends, so it cannot be less than the
                    // diameter. A stick 0.2 thick and 0.1 long would get height 0.2, a plain ball.
                    c.height = Math.Max(Size.Y, Size.X);
                    c.direction = 1;
                    break;
            }
        }
    }
}
