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
        var line = go.AddComponent(new LineRenderer());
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
        var disc = go.AddComponent(new ShapeRenderer());
        disc.shape = ShapeKind.Cylinder;
        disc.size = new Vector3(0.7f, 0.02f, 0.7f);
        disc.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        disc.material = new Material(new Color(1f, 0.2f, 0.25f, 0.45f), "blocked marker");
        var ring = go.AddComponent(new ShapeRenderer());
        ring.shape = ShapeKind.Torus;
        ring.size = new Vector3(0.8f, 0.08f, 0.8f);
        ring.localRotation = disc.localRotation;
        ring.material = new Material(new Color(1f, 0.15f, 0.2f, 0.9f), "blocked ring");
        go.AddComponent(new Hangline.Game.World.YuanQuan());
        return go;
    });

}

/// <summary>The level controller's sound list.</summary>
internal static class LevelSounds
{
    private static readonly AudioClip Silence = new("silence", new float[Synth.Rate / 20], Synth.Rate);

    /// <summary>0 unused, 1 death, 2 gold, 3 victory (a fresh array over the clips made once per run).</summary>
    public static AudioClip[] Clips() => [Silence, Sounds.Death, Sounds.Gold, Sounds.Victory];
}
