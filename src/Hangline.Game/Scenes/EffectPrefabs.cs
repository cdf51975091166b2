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

    public static readonly Prefab Splash = new("Splash", static () =>
    {
        var go = new GameObject("Splash");
        // Placed turned -90° about x, so the cone's axis (the object's up) points at the viewer and up the screen.
        var jets = Burst(go, Color.FromHex("#E6F7FF"), Color.FromHex("#47B2FF"), 48, 6.5f, 0.2f, 1.4f, 1.0f);
        jets.shape = ParticleShape.Cone;
        jets.coneAngle = 35f;
        var rim = Burst(Child(go, "Foam"), Color.FromHex("#FFFFFF").WithAlpha(0.9f), Color.FromHex("#BDE6FF").WithAlpha(0.7f), 20, 2.5f, 0.3f, 0.8f, 0.7f);
        rim.shape = ParticleShape.Sphere;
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

    /// <summary>Effect templates in the controller's order: 0 blood, 1 cannon flash, 2 splash, 3 smoke, 4 explosion.</summary>
    public static readonly IReadOnlyList<Prefab> InControllerOrder = [Blood, CannonFlash, Splash, Smoke, Explosion];

    /// <summary>Builds the level's effect templates under a hidden holder and returns them in the controller's order.</summary>
    public static GameObject[] Templates()
    {
        var holder = new GameObject("EffectTemplates");
        holder.SetActive(false);
        var list = new GameObject[InControllerOrder.Count];
        for (int i = 0; i < list.Length; i++) list[i] = EngineObject.Instantiate(InControllerOrder[i], holder.transform);
        return list;
    }

    /// <summary>The victory effect: confetti and glitter rising over the goal, hidden until the win.</summary>
    public static GameObject VictoryEffect(Vector3 at)
    {
        var go = new GameObject("VictoryEffect");
        go.transform.position = at;
        var confetti = go.AddComponent<ParticleSystem>();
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

    private static GameObject Child(GameObject parent, string name)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        return c;
    }

    private static ParticleSystem Burst(GameObject go, Color a, Color b, int count, float speed, float size, float gravity, float life)
    {
        var ps = go.AddComponent<ParticleSystem>();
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
