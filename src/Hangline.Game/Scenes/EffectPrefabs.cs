using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Scenes;

/// <summary>
/// The short effects a level places and removes 2 s later: blood, cannon flash, splash, smoke, explosion; and the
/// victory confetti. Templates wait under a hidden holder while being shown themselves, so every copy is shown
/// the moment it is placed (the explosion is copied as it is, without being shown separately).
/// </summary>
public static class EffectPrefabs
{
    public static readonly Prefab Blood = new("Blood", static () =>
    {
        var go = new GameObject("Blood");
        var drops = Burst(go, Color.FromHex("#D0102A"), Color.FromHex("#6E0010"), 36, 4.5f, 0.16f, 1.2f, 0.9f);
        drops.shape = ParticleShape.Sphere;
        var mist = Burst(Child(go, "Mist"), Color.FromHex("#B0001A").WithAlpha(0.7f), Color.FromHex("#FF4A5A").WithAlpha(0.5f), 10, 1.2f, 0.45f, 0.2f, 0.6f);
        mist.endSizeFactor = 1.6f;
        return go;
    });

    public static readonly Prefab CannonFlash = new("CannonFlash", static () =>
    {
        var go = new GameObject("CannonFlash");
        var fire = Burst(go, Color.FromHex("#FFF6B0"), Color.FromHex("#FF8A1A"), 26, 6f, 0.32f, 0f, 0.3f);
        fire.additive = true;
        fire.drag = 3f;
        var smoke = Burst(Child(go, "Smoke"), Color.FromHex("#9A9A9A").WithAlpha(0.8f), Color.FromHex("#E2E2E2").WithAlpha(0.6f), 12, 1.5f, 0.5f, -0.15f, 1.1f);
        smoke.endSizeFactor = 2.2f;
        return go;
    });

    /// <summary>The fall into the level's liquid: a white crown of water, a burst of lava with embers, or poison with bubbles.</summary>
    public static Prefab Splash(GroundKind ground) => ground switch
    {
        GroundKind.Lava => LavaBurst,
        GroundKind.GreenPoison => PoisonBurst,
        _ => WaterSplash,
    };

    // The splash is placed turned -90° about x (its up faces the viewer); the "Up" child turns back so the jets rise
    // up the screen, tall and wide enough to read at a glance against the moving liquid.
    private static readonly Prefab WaterSplash = new("Splash", static () =>
    {
        var go = new GameObject("Splash");
        var up = Upright(go);
        var jets = Burst(up, Color.FromHex("#FFFFFF"), Color.FromHex("#9ED8FF"), 90, 11f, 0.48f, 1.5f, 1.1f);
        Cone(jets, 24f, 0.6f);
        jets.endSizeFactor = 0.7f;
        var crown = Burst(Child(up, "Crown"), Color.FromHex("#FFFFFF"), Color.FromHex("#D8F1FF"), 44, 7f, 0.5f, 1.4f, 0.9f);
        Cone(crown, 70f, 0.8f);
        crown.endSizeFactor = 0.8f;
        var foam = Burst(Child(up, "Foam"), Color.FromHex("#FFFFFF").WithAlpha(0.95f), Color.FromHex("#C9ECFF").WithAlpha(0.85f), 30, 3.2f, 0.9f, 0.2f, 1.1f);
        foam.endSizeFactor = 2.2f;
        foam.drag = 2.5f;
        return go;
    });

    private static readonly Prefab LavaBurst = new("Splash", static () =>
    {
        var go = new GameObject("Splash");
        var up = Upright(go);
        // white-hot and dark against the lava's own yellows and reds
        var blobs = Burst(up, Color.FromHex("#FFFFF0"), Color.FromHex("#FFB000"), 80, 10.5f, 0.46f, 1.5f, 1.0f);
        Cone(blobs, 26f, 0.7f);
        blobs.endSizeFactor = 0.6f;
        var embers = Burst(Child(up, "Embers"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFE070"), 50, 13f, 0.18f, 0.9f, 1.3f);
        Cone(embers, 55f, 1f);
        embers.additive = true;
        var smoke = Burst(Child(up, "Smoke"), Color.FromHex("#241C1C").WithAlpha(0.95f), Color.FromHex("#5A4A44").WithAlpha(0.85f), 30, 4f, 1.0f, -0.3f, 1.9f);
        Cone(smoke, 35f, 0.6f);
        smoke.endSizeFactor = 2.8f;
        smoke.drag = 1.2f;
        return go;
    });

    private static readonly Prefab PoisonBurst = new("Splash", static () =>
    {
        var go = new GameObject("Splash");
        var up = Upright(go);
        var jets = Burst(up, Color.FromHex("#FFFFE8"), Color.FromHex("#EFFF5A"), 85, 10.5f, 0.46f, 1.5f, 1.05f);
        Cone(jets, 26f, 0.7f);
        jets.endSizeFactor = 0.7f;
        var bubbles = Burst(Child(up, "Bubbles"), Color.FromHex("#FFFFFF").WithAlpha(0.95f), Color.FromHex("#D8FFB0").WithAlpha(0.9f), 32, 3f, 0.6f, -0.45f, 1.6f);
        bubbles.endSizeFactor = 1.2f;
        bubbles.drag = 1.2f;
        var fumes = Burst(Child(up, "Fumes"), Color.FromHex("#0E2A08").WithAlpha(0.9f), Color.FromHex("#34601C").WithAlpha(0.8f), 22, 3.2f, 0.95f, -0.25f, 1.8f);
        Cone(fumes, 35f, 0.6f);
        fumes.endSizeFactor = 2.4f;
        fumes.drag = 1.5f;
        return go;
    });

    public static readonly Prefab Smoke = new("Smoke", static () =>
    {
        var go = new GameObject("Smoke");
        var puff = Burst(go, Color.FromHex("#7E7E7E").WithAlpha(0.85f), Color.FromHex("#D6D6D6").WithAlpha(0.7f), 22, 1.4f, 0.55f, -0.12f, 1.5f);
        puff.endSizeFactor = 2.4f;
        puff.drag = 1.5f;
        return go;
    });

    public static readonly Prefab Explosion = new("Explosion", static () =>
    {
        var go = new GameObject("Explosion");
        var fire = Burst(go, Color.FromHex("#FFE066"), Color.FromHex("#FF3D00"), 70, 8.5f, 0.38f, 0.3f, 0.7f);
        fire.additive = true;
        fire.drag = 2f;
        var sparks = Burst(Child(go, "Sparks"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFC44D"), 30, 12f, 0.08f, 1.2f, 0.9f);
        sparks.additive = true;
        var smoke = Burst(Child(go, "Smoke"), Color.FromHex("#4A4A4A").WithAlpha(0.9f), Color.FromHex("#9C9C9C").WithAlpha(0.7f), 24, 2.2f, 0.7f, -0.2f, 1.8f);
        smoke.endSizeFactor = 2.6f;
        return go;
    });

    /// <summary>Effect templates in the controller's order: 0 blood, 1 cannon flash, 2 splash (of the level's liquid), 3 smoke, 4 explosion.</summary>
    public static IReadOnlyList<Prefab> InControllerOrder(GroundKind ground) => [Blood, CannonFlash, Splash(ground), Smoke, Explosion];

    /// <summary>Builds the level's effect templates under a hidden holder and returns them in the controller's order.</summary>
    public static GameObject[] Templates(GroundKind ground)
    {
        var holder = new GameObject("EffectTemplates");
        holder.SetActive(false);
        var prefabs = InControllerOrder(ground);
        var list = new GameObject[prefabs.Count];
        // the game only copies them: a lean scene keeps placeholders, and each copy is built from its prefab as a copy of
        // a built template is
        bool lean = LeanScene.Current is not null;
        for (int i = 0; i < list.Length; i++)
            list[i] = lean ? prefabs[i].Placeholder(holder.transform) : EngineObject.Instantiate(prefabs[i], holder.transform);
        return list;
    }

    /// <summary>The victory effect: confetti and glitter rising over the goal, hidden until the win.</summary>
    public static GameObject VictoryEffect(Vector3 at)
    {
        var go = new GameObject("VictoryEffect");
        go.transform.position = at;
        var confetti = go.AddComponent(new ParticleSystem());
        confetti.looping = true;
        confetti.duration = 1f;
        confetti.burstCount = 40;
        confetti.rateOverTime = 50f;
        confetti.shape = ParticleShape.Cone;
        confetti.coneAngle = 40f;
        confetti.startSpeed = 7f;
        confetti.startSize = 0.17f;
        confetti.endSizeFactor = 0.8f;
        confetti.startColor = Color.FromHex("#FFD23F");
        confetti.startColor2 = Color.FromHex("#FF3B8D");
        confetti.gravityModifier = 0.55f;
        confetti.drag = 0.8f;
        confetti.startLifetime = 1.8f;
        var glitter = Burst(Child(go, "Glitter"), Color.FromHex("#7CF2FF"), Color.FromHex("#FFFFFF"), 20, 5f, 0.1f, 0.3f, 1.2f);
        glitter.looping = true;
        glitter.rateOverTime = 25f;
        glitter.additive = true;
        glitter.shape = ParticleShape.Cone;
        glitter.coneAngle = 60f;
        go.SetActive(false);
        return go;
    }

    // undoes the -90° about x the splash is placed with, so "up" is the world's up again
    private static GameObject Upright(GameObject parent)
    {
        var up = Child(parent, "Up");
        up.transform.localRotation = MathUtil.Euler(90f, 0, 0);
        return up;
    }

    private static void Cone(ParticleSystem ps, float angle, float radius)
    {
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = angle;
        ps.emitRadius = radius;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        return c;
    }

    private static ParticleSystem Burst(GameObject go, Color a, Color b, int count, float speed, float size, float gravity, float life)
    {
        var ps = go.AddComponent(new ParticleSystem());
        ps.burstCount = count;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.startColor = a;
        ps.startColor2 = b;
        ps.gravityModifier = gravity;
        ps.startLifetime = life;
        ps.endAlpha = 0f;
        ps.randomSeed = count * 31 + (int)(speed * 10);
        return ps;
    }
}
