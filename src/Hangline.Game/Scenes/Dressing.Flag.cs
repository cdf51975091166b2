using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Scenes;

/// <summary>The goal and its celebration.</summary>
public static class DressingFlag
{
    public const string FlagTag = "Flag";
    public const float PoleHeight = 2.4f;

    /// <summary>
    /// The flag, solid and tagged "Flag", its foot at <paramref name="foot"/>: the character wins by bumping into it.
    /// Its cloth hangs still until the victory switches its animator on.
    /// </summary>
    public static GameObject Flag(Vector2 foot, out Animator wave)
    {
        var go = new GameObject("Flag") { tag = FlagTag };
        go.transform.position = new Vector3(foot, 0);
        var body = go.AddComponent(new BoxCollider());
        body.size = new Vector3(1.3f, PoleHeight + 0.2f, 1.2f);
        body.center = new Vector3(0.3f, (PoleHeight + 0.2f) / 2, 0);
        bool drawn = LeanScene.Drawn;
        if (drawn) Pole(go);

        // The cloth hangs from a hinge at the pole so that turning the hinge waves it.
        var hinge = new GameObject("Cloth");
        hinge.transform.SetParent(go.transform, false);
        hinge.transform.localPosition = new Vector3(0.05f, PoleHeight - 0.32f, 0);
        var red = new Material(Color.FromHex("#FF3B5C"), "flag cloth");
        var white = new Material(Color.FromHex("#FFFFFF"), "flag stripe");
        for (int i = 0; i < 3; i++)
        {
            var strip = new GameObject($"Strip{i + 1}");
            strip.transform.SetParent(hinge.transform, false);
            strip.transform.localPosition = new Vector3(0.15f + i * 0.3f, 0, 0);
            if (!drawn) continue;
            var r = strip.AddComponent(new ShapeRenderer());
            r.size = new Vector3(0.31f, 0.56f, 0.04f);
            r.material = i == 1 ? white : red;
        }
        wave = hinge.AddComponent(new Animator());
        wave.AddState("Wave", WaveClip);
        wave.enabled = false;
        return go;
    }

    private static void Pole(GameObject go)
    {
        var pole = go.AddComponent(new ShapeRenderer());
        pole.shape = ShapeKind.Cylinder;
        pole.size = new Vector3(0.09f, PoleHeight, 0.09f);
        pole.offset = new Vector3(0, PoleHeight / 2, 0);
        pole.material = new Material(Color.FromHex("#F2F2F2"), "flag pole") { smoothness = 0.8f };
        var knob = go.AddComponent(new ShapeRenderer());
        knob.shape = ShapeKind.Sphere;
        knob.size = new Vector3(0.2f);
        knob.offset = new Vector3(0, PoleHeight + 0.06f, 0);
        knob.material = new Material(Color.FromHex("#FFD23F"), "flag knob") { smoothness = 0.9f, emission = Color.FromHex("#3A2A00") };
        var stand = go.AddComponent(new ShapeRenderer());
        stand.shape = ShapeKind.Cylinder;
        stand.size = new Vector3(0.45f, 0.12f, 0.45f);
        stand.offset = new Vector3(0, 0.06f, 0);
        stand.material = new Material(Color.FromHex("#6B6B6B"), "flag stand");
    }

    /// <summary>The cloth strips ripple in a travelling wave and the cloth swings on its hinge.</summary>
    private static readonly AnimationClip WaveClip = new("Wave", 0.9f, true, static (go, t) =>
    {
        float ph = t / 0.9f * MathF.Tau;
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.25f * MathF.Sin(ph));
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var s = tr.GetChild(i);
            var p = s.localPosition;
            s.localPosition = new Vector3(p.X, 0.07f * (i + 1) * MathF.Sin(ph - i * 1.1f), 0.12f * i * MathF.Sin(ph - i * 1.1f));
        }
    });

    /// <summary>A golden star that pops up over the goal and spins while the confetti flies; invisible until its animator runs.</summary>
    public static GameObject Celebration(Vector3 at, out Animator pop)
    {
        var go = new GameObject("Celebration");
        go.transform.position = at;
        go.transform.localScale = Vector3.Zero;
        // the star only draws after the win: a lean scene, played for its outcome, keeps its animator alone
        if (LeanScene.Current is null) Star(go);

        pop = go.AddComponent(new Animator());
        pop.AddState("Celebrate", new AnimationClip("Celebrate", 2f, true, (o, t) => PoseStar(o, t, at)));
        pop.enabled = false;
        return go;
    }

    private static void Star(GameObject go)
    {
        var gold = new Material(Color.FromHex("#FFCC1A"), "star gold") { smoothness = 0.9f, emission = Color.FromHex("#4D3500") };
        for (int i = 0; i < 5; i++)
        {
            var ray = new GameObject($"Point{i + 1}");
            ray.transform.SetParent(go.transform, false);
            ray.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.Tau / 5);
            var r = ray.AddComponent(new ShapeRenderer());
            r.shape = ShapeKind.Cone;
            r.size = new Vector3(0.34f, 0.6f, 0.14f);
            r.offset = new Vector3(0, 0.3f, 0);
            r.material = gold;
        }
        var core = go.AddComponent(new ShapeRenderer());
        core.shape = ShapeKind.Sphere;
        core.size = new Vector3(0.42f, 0.42f, 0.18f);
        core.material = gold;
    }

    private static void PoseStar(GameObject star, float t, Vector3 home)
    {
        // Pops up with an overshoot in the first 0.5 s of the celebration, then bobs and spins.
        float since = star.GetComponent<Animator>()?.currentStateTime ?? t;
        float scale = since < 0.5f ? Easing.Evaluate(Ease.OutBack, since / 0.5f) : 1f + 0.08f * MathF.Sin(since * MathF.Tau);
        star.transform.localScale = new Vector3(scale);
        star.transform.position = home + new Vector3(0, 0.15f * MathF.Sin(t / 2f * MathF.Tau), 0);
        star.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t / 2f * MathF.Tau);
    }
}
