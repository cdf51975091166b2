using System.Numerics;
using Hangline.Engine;
using Hangline.Game.World;

namespace Hangline.Game.Scenes;

/// <summary>
/// A level's scenery: every background and every ground under one <see cref="SelectForGame"/>, which shows the
/// level's choice; the deadly liquids carry "Ground" as trigger volumes below their surface.
/// </summary>
public static class Dressing
{
    /// <summary>Top of a level's liquid ground.</summary>
    public const float GroundLevel = -4.5f;

    /// <summary>Depth of the deadly volume under a liquid's surface.</summary>
    public const float LiquidDepth = 4f;

    public const string GroundTag = "Ground";

    /// <summary>Builds the selector with all nine backgrounds and four grounds, the level's choices shown as an editor would have saved them.</summary>
    public static SelectForGame Build(int background, int ground)
    {
        var root = new GameObject("Scenery");
        var select = root.AddComponent(new SelectForGame());

        var skies = new GameObject("Backgrounds");
        skies.transform.SetParent(root.transform, false);
        var looks = Enum.GetValues<SkyLook>();
        select.BG = new GameObject[looks.Length];
        int shownSky = Math.Clamp(background, 0, looks.Length - 1), shownGround = Math.Clamp(ground, 0, 3);
        // A lean scene builds the sky and ground the level shows; one hidden stand-in holds the others' places (shown, it
        // says so).
        var leftOut = LeanScene.Current is null ? null : LeanScene.StandIn("Scenery left out", root.transform);
        for (int i = 0; i < looks.Length; i++)
        {
            if (leftOut is not null && i != shownSky && i != background)
            {
                select.BG[i] = leftOut;
                continue;
            }
            var sky = new GameObject(Enum.GetName((SelectForGame.背景选择)i) ?? $"Sky{i}");
            sky.transform.SetParent(skies.transform, false);
            sky.AddComponent(new SkyDescriptor()).look = looks[i];
            sky.SetActive(i == background);
            select.BG[i] = sky;
        }

        var grounds = new GameObject("Grounds");
        grounds.transform.SetParent(root.transform, false);
        select.ground = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            if (leftOut is not null && i != shownGround && i != ground)
            {
                select.ground[i] = leftOut;
                continue;
            }
            var name = Enum.GetName((SelectForGame.地面选择)i) ?? $"Ground{i}";
            var g = (GroundKind)i == GroundKind.None ? new GameObject(name) : Liquid(name, (GroundKind)i);
            g.transform.SetParent(grounds.transform, false);
            g.SetActive(i == ground);
            select.ground[i] = g;
        }

        select.背景 = (SelectForGame.背景选择)shownSky;
        select.地面 = (SelectForGame.地面选择)shownGround;
        return select;
    }

    /// <summary>A liquid ground: the animated surface and a deadly trigger volume just under it.</summary>
    public static GameObject Liquid(string name, GroundKind kind)
    {
        var go = new GameObject(name) { tag = GroundTag };
        go.transform.position = new Vector3(0, GroundLevel, 0);
        var d = go.AddComponent(new GroundDescriptor());
        d.kind = kind;
        d.waveHeight = kind == GroundKind.Lava ? 0.1f : 0.15f;
        var box = go.AddComponent(new BoxCollider());
        box.isTrigger = true;
        box.size = new Vector3(80f, LiquidDepth, 40f);
        box.center = new Vector3(0, -LiquidDepth / 2 + 0.1f, 0);
        return go;
    }

    /// <summary>A solid deadly floor (a level that wants the body to land on the ground and die there).</summary>
    public static GameObject Floor(float topY, float width, float x)
    {
        var go = new GameObject("Floor") { tag = GroundTag };
        go.transform.position = new Vector3(x, topY - 0.5f, 0);
        go.AddComponent(new BoxCollider()).size = new Vector3(width, 1f, 3f);
        if (!LeanScene.Drawn) return go;
        var top = go.AddComponent(new ShapeRenderer());
        top.size = new Vector3(width, 1f, 3f);
        top.material = new Material(Color.FromHex("#5B4A3C"), "floor earth");
        var crust = go.AddComponent(new ShapeRenderer());
        crust.size = new Vector3(width + 0.05f, 0.16f, 3.05f);
        crust.offset = new Vector3(0, 0.5f, 0);
        crust.material = new Material(Color.FromHex("#3A2E25"), "floor crust");
        return go;
    }
}
