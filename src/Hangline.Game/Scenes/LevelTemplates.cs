using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Scenes;

/// <summary>The templates the level controller copies: the preview segment and the blocked marker.</summary>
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
        go.AddComponent<Hangline.Game.World.YuanQuan>();
        return go;
    });

}

/// <summary>The level controller's sounds, synthesised.</summary>
internal static class LevelSounds
{
    private const int Rate = 22050;

    // synthesised once: every level scene would otherwise make the same 130 KB of samples again
    private static readonly AudioClip[] clips = Synthesise();

    /// <summary>0 unused, 1 death, 2 gold, 3 victory (a fresh array over the shared clips).</summary>
    public static AudioClip[] Clips() => (AudioClip[])clips.Clone();

    private static AudioClip[] Synthesise() =>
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
