using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Level;

namespace Hangline.Game.Scenes;

/// <summary>
/// Builds a level scene from its level data: camera, light, sky and ground, the no-draw zones, ledges, the flag,
/// the ten characters and six pulleys at the start point, the level controller with every field set, the
/// hazards and the interface.
/// </summary>
public static class LevelSceneBuilder
{
    public static readonly Vector3 CameraPosition = NPC.CameraHome;
    public static readonly Vector3 CameraEuler = NPC.CameraHomeEuler;

    /// <summary>Builds the level into the scene being opened. Never throws for a bad level: its errors are logged and shown.</summary>
    public static GameManager Build(Scene scene, LevelData level, HazardKinds kinds)
    {
        var layers = GameContext.Current.Physics.Layers;
        layers.SetLayerName(LevelNames.NoDrawLayer, LevelNames.NoDrawLayerName);
        // The zones only refuse route points; nothing bumps into them.
        for (int i = 0; i < 32; i++) layers.IgnoreLayerCollision(LevelNames.NoDrawLayer, i);

        BuildCamera();
        BuildLight();
        Dressing.Build(level.Background, level.Ground);
        BuildZones(level);
        BuildPlatforms(level);
        Animator? wave = null;
        var flag = level.Flag is { } f ? DressingFlag.Flag(f, out wave) : null;

        var start = new Vector3(level.Start, 0);
        var gmObject = new GameObject("GameManager");
        gmObject.AddComponent(new AudioSource());
        var gm = gmObject.AddComponent(new GameManager());
        gm.speed = level.Speed;
        gm.ProhibitedArea = 1 << LevelNames.NoDrawLayer;

        // A lean scene builds only the character and pulley the level will show, and the first ones, which the level
        // holds until it starts; one hidden stand-in holds the others' places (the level only hides them, and shown, it
        // says so).
        var lean = LeanScene.Current;
        int character = lean is null ? -1 : LeanScene.Chosen(Progress.SaveKeys.Character, CharacterLook.All.Count - 1);
        int pulley = lean is null ? -1 : LeanScene.Chosen(Progress.SaveKeys.LunHua, PulleyPrefabs.Count - 1);
        var characters = new GameObject("Characters");
        var otherCharacters = lean is null ? null : LeanScene.StandIn("Characters left out", characters.transform);
        gm.PlayerChoose = new GameObject[CharacterLook.All.Count];
        var alive = new Material[CharacterLook.All.Count][];
        var dead = new Material[CharacterLook.All.Count][];
        for (int k = 0; k < gm.PlayerChoose.Length; k++)
        {
            if (otherCharacters is not null && k != character && k != 0)
            {
                alive[k] = dead[k] = []; // read only for the variant shown
                gm.PlayerChoose[k] = otherCharacters;
                continue;
            }
            var c = CharacterPrefabs.Build(k, start, out alive[k], out dead[k]);
            c.transform.SetParent(characters.transform, true);
            c.SetActive(false);
            gm.PlayerChoose[k] = c;
        }
        SetMaterials(gm, alive, dead);

        var pulleys = new GameObject("Pulleys");
        var otherPulleys = lean is null ? null : LeanScene.StandIn("Pulleys left out", pulleys.transform);
        gm.SlidingRodChoose = new GameObject[PulleyPrefabs.Count];
        for (int k = 0; k < gm.SlidingRodChoose.Length; k++)
        {
            if (otherPulleys is not null && k != pulley && k != 0)
            {
                gm.SlidingRodChoose[k] = otherPulleys;
                continue;
            }
            var p = PulleyPrefabs.Build(k, start);
            p.transform.SetParent(pulleys.transform, true);
            p.SetActive(false);
            gm.SlidingRodChoose[k] = p;
        }
        gm.Player = gm.PlayerChoose[0];
        gm.SlidingRod = gm.SlidingRodChoose[0];

        RouteAids.BuildGhost(gmObject);
        gm.lineRenderer = BuildRouteLine(start);
        RouteAids.BuildHint(level, gmObject);
        gm.XuLine = EngineObject.Instantiate(LevelTemplates.PreviewSegment).GetComponent<LineRenderer>();
        gm.XuLine!.gameObject.SetActive(false);
        gm.YuanQuan = EngineObject.Instantiate(LevelTemplates.BlockedMarker);
        gm.YuanQuan.SetActive(false);
        gm.lineMaterial = new Material(new Color(0.55f, 0.55f, 0.6f, 0.8f), "spent route");

        gm.effList = EffectPrefabs.Templates((GroundKind)level.Ground);
        // Copies made ahead spare a window's frame its first effect; headless, an effect shown changes nothing else.
        if (lean is null) gm.effects.Prewarm(gm.effList);
        var over = flag is null ? new Vector3(0, 6, 0) : flag.transform.position + new Vector3(0, DressingFlag.PoleHeight + 0.8f, 0);
        gm.eff = lean is null ? EffectPrefabs.VictoryEffect(over) : LeanScene.StandIn("VictoryEffect", null);
        DressingFlag.Celebration(over, out var pop);
        gm.anim = wave is null ? [pop] : [wave, pop];
        gm.audioSources = LevelSounds.Clips();

        var hazards = new GameObject("Hazards");
        var context = new LevelBuildContext(level, scene, hazards.transform, gmObject);
        foreach (var h in level.Hazards)
        {
            try { h.Kind.Build(h.Data, context); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.Log($"{level.FileName}: {h.Path}: the \"{h.Kind.Kind}\" builder failed: {e.Message}");
            }
        }

        LevelUi.Build(level);
        foreach (var e in level.Errors) Debug.Log(e);
        return gm;
    }

    private static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = CameraPosition;
        go.transform.eulerAngles = CameraEuler;
        go.AddComponent(new Camera());
    }

    private static void BuildLight()
    {
        var go = new GameObject("Directional Light");
        go.transform.eulerAngles = new Vector3(50, -30, 0);
        go.AddComponent(new Light());
    }

    private static void BuildZones(LevelData level)
    {
        var area = new GameObject(LevelNames.NoDrawArea) { layer = LevelNames.NoDrawLayer };
        // Red and hatched, so a zone reads as "no entry" on every sky, the violet and green ones included.
        var look = new Material(new Color(0.92f, 0.12f, 0.16f, 0.26f), "no-draw zone");
        var edge = new Material(new Color(0.95f, 0.12f, 0.16f, 0.9f), "no-draw edge");
        // Red stripes with a pale core: the red carries on light skies, the core on the red and dark ones.
        var hatch = new Material(new Color(0.9f, 0.08f, 0.12f, 0.75f), "no-draw hatch");
        var core = new Material(new Color(1f, 0.88f, 0.88f, 0.55f), "no-draw hatch core");
        // The look, stripes and dashed edges only draw; a lean scene keeps the volumes that refuse points.
        bool lean = LeanScene.Current is not null;
        for (int i = 0; i < level.Zones.Count; i++)
        {
            var go = ZoneVolume($"Zone{i + 1}", level.Zones[i], area);
            if (lean) continue;
            var r = go.AddComponent(new ShapeRenderer());
            r.shape = ShapeKind.Box;
            r.size = new Vector3(level.Zones[i].Size, 0.2f);
            r.material = look;
            Hatch(go, level.Zones[i], hatch, core);
            BoxOutline.Add(go, level.Zones[i], edge, 0.06f);
        }
        // A wall the route may not cross refuses points as a zone does; the rock itself shows where it is.
        for (int i = 0; i < level.Platforms.Count; i++)
        {
            if (!level.Platforms[i].BlocksRoute) continue;
            var wall = ZoneVolume($"Wall{i + 1}", level.Platforms[i], area);
            if (!lean) BoxOutline.Add(wall, level.Platforms[i], edge, 0.06f);
        }
    }

    private static GameObject ZoneVolume(string name, LevelRect box, GameObject area)
    {
        var go = new GameObject(name) { layer = LevelNames.NoDrawLayer };
        go.transform.SetParent(area.transform, false);
        go.transform.position = new Vector3(box.Center, 0);
        go.AddComponent(new BoxCollider()).size = new Vector3(box.Size, 1f);
        return go;
    }

    /// <summary>Diagonal stripes across the box, as one zigzag line that turns along its edges.</summary>
    private static void Hatch(GameObject go, LevelRect box, Material stripe, Material core)
    {
        const float spacing = 0.55f;
        var min = box.Center - box.Size / 2;
        var max = box.Center + box.Size / 2;
        var points = new List<Vector3>();
        // Stripes x - y = c, from the bottom-right corner's c to the top-left one's.
        float cMin = min.X - max.Y, cMax = max.X - min.Y;
        bool up = true;
        for (float c = cMin + spacing / 2; c < cMax; c += spacing)
        {
            // Where the stripe enters and leaves the box.
            var a = new Vector2(MathF.Max(min.X, min.Y + c), 0);
            a.Y = a.X - c;
            var b = new Vector2(MathF.Min(max.X, max.Y + c), 0);
            b.Y = b.X - c;
            if (up) { points.Add(new Vector3(a, 0)); points.Add(new Vector3(b, 0)); }
            else { points.Add(new Vector3(b, 0)); points.Add(new Vector3(a, 0)); }
            up = !up;
        }
        if (points.Count < 2) return;
        var path = points.ToArray();
        foreach (var (name, material, width) in new[] { ("Hatch", stripe, 0.1f), ("HatchCore", core, 0.035f) })
        {
            var stripes = new GameObject(name) { layer = go.layer };
            stripes.transform.SetParent(go.transform, false);
            var line = stripes.AddComponent(new LineRenderer());
            line.material = material;
            line.startWidth = line.endWidth = width;
            line.SetPositions(path);
        }
    }

    private static void BuildPlatforms(LevelData level)
    {
        var group = new GameObject("Platforms");
        var top = new Material(Color.FromHex("#7CC96A"), "ledge top");
        var rock = new Material(Color.FromHex("#8E7A66"), "ledge rock");
        for (int i = 0; i < level.Platforms.Count; i++)
        {
            var p = level.Platforms[i];
            var go = new GameObject($"Ledge{i + 1}");
            go.transform.SetParent(group.transform, false);
            go.transform.position = new Vector3(p.Center, 0);
            go.AddComponent(new BoxCollider()).size = new Vector3(p.Size, 2f);
            if (!LeanScene.Drawn) continue;
            var body = go.AddComponent(new ShapeRenderer());
            body.size = new Vector3(p.Size, 2f);
            body.material = rock;
            var grass = go.AddComponent(new ShapeRenderer());
            grass.size = new Vector3(p.Size.X + 0.1f, 0.18f, 2.1f);
            grass.offset = new Vector3(0, p.Size.Y / 2, 0);
            grass.material = top;
        }
    }

    private static LineRenderer BuildRouteLine(Vector3 start)
    {
        var go = new GameObject("Route");
        var line = go.AddComponent(new LineRenderer());
        line.material = new Material(Color.FromHex("#FFFFFF"), "route");
        line.startWidth = line.endWidth = 0.14f;
        line.positionCount = 1;
        line.SetPosition(0, start);
        return line;
    }

    private static void SetMaterials(GameManager gm, Material[][] alive, Material[][] dead)
    {
        gm.mater11 = alive[0]; gm.mater21 = alive[1]; gm.mater31 = alive[2]; gm.mater41 = alive[3]; gm.mater51 = alive[4];
        gm.mater61 = alive[5]; gm.mater71 = alive[6]; gm.mater81 = alive[7]; gm.mater91 = alive[8]; gm.mater101 = alive[9];
        gm.mater12 = dead[0]; gm.mater22 = dead[1]; gm.mater32 = dead[2]; gm.mater42 = dead[3]; gm.mater52 = dead[4];
        gm.mater62 = dead[5]; gm.mater72 = dead[6]; gm.mater82 = dead[7]; gm.mater92 = dead[8]; gm.mater102 = dead[9];
    }
}
