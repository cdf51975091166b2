using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;

namespace Hangline.Game.Scenes;

/// <summary>The six pulleys: a <see cref="Move"/>, a kinematic body, two fixed joints (one per hand) and a look of its own.</summary>
public static class PulleyPrefabs
{
    private sealed record PulleyLook(string Name, Color Wheel, Color Frame, Color Grip, ShapeKind WheelShape, float WheelSize, bool Spokes);

    private static readonly PulleyLook[] Looks =
    [
        new("Wooden pulley", Color.FromHex("#A8733F"), Color.FromHex("#6B4424"), Color.FromHex("#E8D3A0"), ShapeKind.Cylinder, 0.55f, true),
        new("Red runner", Color.FromHex("#E03A3A"), Color.FromHex("#8C8C96"), Color.FromHex("#2B2B2B"), ShapeKind.Cylinder, 0.5f, false),
        new("Golden wheel", Color.FromHex("#F2C230"), Color.FromHex("#B8860B"), Color.FromHex("#FFF3B0"), ShapeKind.Torus, 0.62f, true),
        new("Neon glider", Color.FromHex("#30E0FF"), Color.FromHex("#1A2A6C"), Color.FromHex("#FF4FD8"), ShapeKind.Torus, 0.58f, false),
        new("Chrome hook", Color.FromHex("#D8DEE6"), Color.FromHex("#202228"), Color.FromHex("#FF7A00"), ShapeKind.Cylinder, 0.48f, true),
        new("Candy swirl", Color.FromHex("#FF6FAE"), Color.FromHex("#FFFFFF"), Color.FromHex("#7ED957"), ShapeKind.Sphere, 0.5f, false),
    ];

    public static int Count => Looks.Length;

    /// <summary>Builds pulley variant <paramref name="variant"/> (0..5) with its grip point at <paramref name="at"/>.</summary>
    public static GameObject Build(int variant, Vector3 at)
    {
        var look = Looks[variant];
        var go = new GameObject($"Pulley{variant + 1}");
        go.transform.position = at;

        var body = go.AddComponent(new Rigidbody());
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent(new FixedJoint());
        go.AddComponent(new FixedJoint());
        go.AddComponent(new Move());
        if (LeanScene.Current is not null) return go; // the wheel and grip only draw

        var wheelMat = new Material(look.Wheel, look.Name + " wheel") { smoothness = 0.6f };
        var frameMat = new Material(look.Frame, look.Name + " frame") { smoothness = 0.5f };
        var gripMat = new Material(look.Grip, look.Name + " grip");
        if (variant == 3) wheelMat.emission = look.Wheel.WithAlpha(1f);

        var faceOn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        float w = look.WheelSize;
        // The route starts at the object's origin, inside the wheel just under its hub, so a route drawn from the wheel starts where
        // it is drawn; the wheel sits just behind the hands, which hold the grip under the hub.
        var hub = new Vector3(0, 0.14f, 0);
        Shape(go, look.WheelShape, hub + new Vector3(0, 0, 0.12f), new Vector3(w, look.WheelShape == ShapeKind.Sphere ? w : 0.16f, w), wheelMat,
            look.WheelShape == ShapeKind.Sphere ? Quaternion.Identity : faceOn);
        Shape(go, ShapeKind.Cylinder, hub + new Vector3(0, 0, 0.02f), new Vector3(0.14f, 0.06f, 0.14f), frameMat, faceOn);
        if (look.Spokes)
            for (int i = 0; i < 3; i++)
                Shape(go, ShapeKind.Box, hub + new Vector3(0, 0, 0.03f), new Vector3(w * 0.9f, 0.04f, 0.03f), frameMat,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 3));
        Shape(go, ShapeKind.Box, new Vector3(0, 0.02f, 0.05f), new Vector3(0.08f, 0.24f, 0.08f), frameMat, Quaternion.Identity);
        // The grip sits in the hands, so the character visibly holds on.
        Shape(go, ShapeKind.Capsule, new Vector3(0, -0.1f, 0), new Vector3(0.14f, 0.9f, 0.14f), gripMat,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        if (variant == 5)
        {
            var stripe = new Material(Color.FromHex("#FFFFFF"), "candy stripe");
            for (int i = -1; i <= 1; i++)
                Shape(go, ShapeKind.Cylinder, new Vector3(i * 0.22f, -0.1f, 0), new Vector3(0.16f, 0.06f, 0.16f), stripe,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        }
        return go;
    }

    private static void Shape(GameObject parent, ShapeKind kind, Vector3 offset, Vector3 size, Material mat, Quaternion rot)
    {
        if (!LeanScene.Drawn) return;
        var r = parent.AddComponent(new ShapeRenderer());
        r.shape = kind;
        r.offset = offset;
        r.size = size;
        r.material = mat;
        r.localRotation = rot;
    }
}
