using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Scenes;

/// <summary>The templates a level controller copies or shows: the preview segment, the blocked marker, effects.</summary>
internal static class LevelTemplates
{
    /// <summary>The dashed segment from the last accepted point to a refused finger position.</summary>
    public static readonly Prefab PreviewSegment = new("XuLine", static () =>
    {
        var go = new GameObject("XuLine");
        var line = go.AddComponent<LineRenderer>();
        line.material = new Material(new Color(1f, 0.35f, 0.35f, 0.9f), "preview");
        line.startWidth = line.endWidth = 0.1f;
        line.dashed = true;
        line.dashLength = 0.25f;
        line.gapLength = 0.18f;
        line.positionCount = 2;
        return go;
    });

    /// <summary>The circle shown at the last accepted point while a point is refused.</summary>
    public static readonly Prefab BlockedMarker = new("YuanQuan", static () =>
    {
        var go = new GameObject("YuanQuan");
        var disc = go.AddComponent<ShapeRenderer>();
        disc.shape = ShapeKind.Cylinder;
        disc.size = new Vector3(0.7f, 0.02f, 0.7f);
        disc.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        disc.material = new Material(new Color(1f, 0.2f, 0.25f, 0.45f), "blocked marker");
        var ring = go.AddComponent<ShapeRenderer>();
        ring.shape = ShapeKind.Torus;
        ring.size = new Vector3(0.8f, 0.08f, 0.8f);
        ring.localRotation = disc.localRotation;
        ring.material = new Material(new Color(1f, 0.15f, 0.2f, 0.9f), "blocked ring");
        return go;
    });

    private static Prefab Burst(string name, Color a, Color b, int count, float speed, float size, float gravity, float life) =>
        new(name, () =>
        {
            var go = new GameObject(name);
            var ps = go.AddComponent<ParticleSystem>();
            ps.burstCount = count;
            ps.startSpeed = speed;
            ps.startSize = size;
            ps.startColor = a;
            ps.startColor2 = b;
            ps.gravityModifier = gravity;
            ps.startLifetime = life;
            return go;
        });

    private static readonly Prefab[] EffectPrefabs =
    [
        Burst("Blood", Color.FromHex("#C8102E"), Color.FromHex("#7A0010"), 40, 5f, 0.18f, 1f, 0.9f),
        Burst("CannonFlash", Color.FromHex("#FFF2A8"), Color.FromHex("#FF9A1F"), 24, 7f, 0.3f, 0f, 0.35f),
        Burst("Splash", Color.FromHex("#BFE8FF"), Color.FromHex("#3FA7FF"), 50, 6f, 0.2f, 1.2f, 0.9f),
        Burst("Smoke", Color.FromHex("#8C8C8C"), Color.FromHex("#D0D0D0"), 30, 1.5f, 0.6f, -0.1f, 1.6f),
        Burst("Explosion", Color.FromHex("#FFD04A"), Color.FromHex("#FF3D00"), 70, 9f, 0.35f, 0.3f, 0.8f),
    ];

    /// <summary>Hidden effect templates: 0 blood, 1 cannon flash, 2 splash, 3 smoke, 4 explosion.</summary>
    public static GameObject[] Effects()
    {
        var group = new GameObject("EffectTemplates");
        var list = new GameObject[EffectPrefabs.Length];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = EngineObject.Instantiate(EffectPrefabs[i], group.transform);
            list[i].SetActive(false);
        }
        return list;
    }

    /// <summary>The victory effect: confetti over the flag, shown at the win.</summary>
    public static GameObject VictoryEffect(Vector3 at)
    {
        var go = new GameObject("VictoryEffect");
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.burstCount = 0;
        ps.rateOverTime = 60;
        ps.startSpeed = 6f;
        ps.startSize = 0.16f;
        ps.startColor = Color.FromHex("#FFD23F");
        ps.startColor2 = Color.FromHex("#3D8BFF");
        ps.gravityModifier = 0.6f;
        ps.startLifetime = 1.5f;
        return go;
    }

    /// <summary>Two animators switched on at the win: the flag waves, the confetti spins.</summary>
    public static Animator[] VictoryAnimators(GameObject? flag, GameObject confetti)
    {
        var wave = new AnimationClip("Wave", 0.8f, true, static (go, t) =>
            go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f * MathF.Sin(t / 0.8f * MathF.Tau)));
        var spin = new AnimationClip("Spin", 2f, true, static (go, t) =>
            go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t / 2f * MathF.Tau));
        var holder = flag?.transform.Find("Cloth")?.gameObject ?? new GameObject("FlagWave");
        var a = holder.AddComponent<Animator>();
        a.AddState("Wave", wave);
        a.enabled = false;
        var b = confetti.AddComponent<Animator>();
        b.AddState("Spin", spin);
        b.enabled = false;
        return [a, b];
    }
}

/// <summary>The level controller's sounds, synthesised.</summary>
internal static class LevelSounds
{
    private const int Rate = 22050;

    /// <summary>0 unused, 1 death, 2 gold, 3 victory.</summary>
    public static AudioClip[] Clips() =>
    [
        new("silence", new float[Rate / 20], Rate),
        Tone("death", [(440f, 0.12f), (330f, 0.12f), (220f, 0.3f)], 0.5f),
        Tone("gold", [(1318.5f, 0.07f), (1760f, 0.18f)], 0.35f),
        Tone("victory", [(523.3f, 0.1f), (659.3f, 0.1f), (784f, 0.1f), (1046.5f, 0.35f)], 0.4f),
    ];

    private static AudioClip Tone(string name, (float hz, float seconds)[] notes, float volume)
    {
        int total = 0;
        foreach (var (_, s) in notes) total += (int)(s * Rate);
        var samples = new float[total];
        int at = 0;
        foreach (var (hz, s) in notes)
        {
            int n = (int)(s * Rate);
            for (int i = 0; i < n; i++)
            {
                float env = MathF.Min(1f, i / (0.005f * Rate)) * (1f - i / (float)n);
                float ph = MathF.Tau * hz * i / Rate;
                samples[at + i] = volume * env * (0.75f * MathF.Sin(ph) + 0.25f * MathF.Sin(2 * ph));
            }
            at += n;
        }
        return new AudioClip(name, samples, Rate);
    }
}
