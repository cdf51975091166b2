using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Progress;
using Hangline.Game.Scenes;
using Hangline.Game.Screens;

namespace Hangline.Game.Automation.Reliability;

/// <summary>
/// A whole game on the headless host for the long runs: the shipped build, the local SDK stand-ins with an ad
/// profile, and every component fault the engine logs collected as a failure.
/// </summary>
public sealed class GameRig : IDisposable
{
    private readonly List<string> faults = new();

    public GameRig(string? dataDir = null, AdProfile? ads = null, string? levelFolder = null, SettingsStore? store = null)
    {
        Build = GameBuild.Create(levelFolder);
        Host = new HeadlessHost(Build, dataDir, store);
        if (ads is not null) Host.Context.Services.Set(ads);
        Calls = LocalSdks.Register(Host.Context);
        Host.Log.LineWritten += line =>
        {
            if (line.StartsWith("Exception in", StringComparison.Ordinal)) faults.Add(line);
        };
    }

    public BuildList Build { get; }
    public HeadlessHost Host { get; }
    public SdkCallLog Calls { get; }

    /// <summary>Faults the engine caught and logged (a component, a routine, a listener that threw).</summary>
    public IReadOnlyList<string> Faults => faults;

    public int LevelCount => Build.Count - 1;

    public GameManager? Gm => GameManager.GetInstance is { } gm && EngineObject.IsAlive(gm) ? gm : null;

    /// <summary>The level's character hangs at the start and a press would draw.</summary>
    public bool CanDraw => Gm is { } gm && HeadlessRunner.CanDraw(gm) && SceneManager.GetActiveScene().buildIndex >= 1;

    /// <summary>After a failure: the character hangs at the start again; the next press dismisses the panel and draws.</summary>
    public bool Rehung => Gm is { isCanDraw: true, isCom: false, SlidingRod: { } rod } gm && !SceneManager.isLoadPending
                          && MathUtil.SamePosition(rod.transform.position, gm.initialPoint) && rod.GetComponent<FixedJoint>()?.connectedBody is not null;

    /// <summary>A video or the mediation debugger takes the input.</summary>
    public bool VideoShowing => Host.Context.Services.Get<IAdOverlay>() is { } overlay && (overlay.Video is not null || overlay.DebuggerLines is not null);

    /// <summary>Presses at the first world point, drags one frame per point and releases.</summary>
    public void Draw(IReadOnlyList<Vector2> route)
    {
        var camera = Camera.main;
        if (camera is null || route.Count == 0) return;
        var screen = ScreenMap.Of(camera);
        Host.Press(screen.ToCanvas(route[0]));
        Host.Frames(1);
        for (int i = 1; i < route.Count; i++)
        {
            Host.Drag(screen.ToCanvas(route[i]));
            Host.Frames(1);
        }
        Host.Release();
        Host.Frames(1);
    }

    /// <summary>A tap at a world point (on the route's plane).</summary>
    public void TapWorld(Vector3 point)
    {
        if (Camera.main is not { } camera) return;
        Host.Tap(ScreenMap.Of(camera).ToCanvas(new Vector2(point.X, point.Y)));
        Host.Frames(1);
    }

    /// <summary>The level's stored winning route, or null when the file has none.</summary>
    public IReadOnlyList<Vector2>? StoredRoute(int level, string? levelFolder = null)
    {
        var files = GameBuild.LevelFiles(levelFolder ?? LevelLoader.DefaultFolder);
        if (level < 1 || level > files.Count) return null;
        var data = LevelLoader.LoadFile(files[level - 1], HazardKinds.Discovered);
        return data.Route.Count > 0 ? data.Route : null;
    }

    /// <summary>Active, interactable buttons and toggles of the open scene and of the objects kept across loads.</summary>
    public List<Selectable> Controls()
    {
        var list = new List<Selectable>();
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects().Concat(SceneManager.keptRoots))
        {
            if (!EngineObject.IsAlive(root) || !root.activeInHierarchy) continue;
            foreach (var s in root.GetComponentsInChildren<Selectable>())
                if (s.interactable && s.enabled && s is Button or Toggle && s.GetComponent<RectTransform>() is not null) list.Add(s);
        }
        return list;
    }

    /// <summary>The control is still there to be tapped (a tap before may have closed its panel or its scene).</summary>
    public static bool Showing(Selectable control) =>
        EngineObject.IsAlive(control) && control.gameObject.activeInHierarchy && control.interactable;

    /// <summary>The centre of a control in canvas pixels, where a tap lands on it.</summary>
    public static Vector2 CentreOf(Selectable control)
    {
        var p = control.GetComponent<RectTransform>()!.placement;
        return Vector2.Transform(p.rect.center, p.toCanvas);
    }

    /// <summary>Bodies whose position or velocity is not a finite number.</summary>
    public List<string> BadBodies()
    {
        var bad = new List<string>();
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            if (!EngineObject.IsAlive(root)) continue;
            foreach (var body in root.GetComponentsInChildren<Rigidbody>(true))
            {
                var p = body.transform.position;
                var v = body.velocity;
                if (!Finite(p) || !Finite(v)) bad.Add($"{body.gameObject.name} at {p} moving {v}");
            }
        }
        return bad;
    }

    /// <summary>What is wrong with the stored progress, or null when every known key holds a value the game could have written.</summary>
    public string? StoreProblem()
    {
        var store = Host.Store;
        if (store.GetInt(SaveKeys.GoldNumber) < 0) return $"\"GoldNumber\" is {store.GetInt(SaveKeys.GoldNumber)}";
        if (store.HasKey(SaveKeys.Level) && store.GetInt(SaveKeys.Level) is var level && (level < 1 || level >= Build.Count))
            return $"\"Level\" is {level}";
        if (store.GetInt(SaveKeys.Character) is < 0 or > 9) return $"\"Character\" is {store.GetInt(SaveKeys.Character)}";
        if (store.GetInt(SaveKeys.LunHua) is < 0 or > 5) return $"\"LunHua\" is {store.GetInt(SaveKeys.LunHua)}";
        if (store.GetFloat(SaveKeys.sliderValue) is var fill && !(fill >= 0 && fill <= 1)) return $"\"sliderValue\" is {fill}";
        if (Gm is { } gm && gm.GoldNumber < 0) return $"the level's gold is {gm.GoldNumber}";
        return null;
    }

    /// <summary>The screen manager's panels by name.</summary>
    public static IEnumerable<(string Name, GameObject? Panel)> PanelsOf(UIManager ui) =>
    [
        ("mainPanel", ui.mainPanel), ("HomePanel", ui.HomePanel), ("skipPanel", ui.skipPanel), ("Complented", ui.Complented),
        ("Complented_B", ui.Complented_B), ("victoryPanel", ui.victoryPanel), ("victoryPanelB", ui.victoryPanelB),
        ("getNewPanel", ui.getNewPanel), ("characterPanel", ui.characterPanel), ("polePanel", ui.polePanel),
        ("sth_panel", ui.sth_panel), ("NoNetworkPanel", ui.NoNetworkPanel), ("blackPanel", ui.blackPanel),
    ];

    /// <summary>Adds the names of the panels showing now.</summary>
    public static void NotePanels(ISet<string> seen)
    {
        if (UIManager.instance is not { } ui || !EngineObject.IsAlive(ui)) return;
        foreach (var (name, panel) in PanelsOf(ui))
            if (panel is { activeInHierarchy: true } && name != "blackPanel") seen.Add(name);
    }

    /// <summary>A control's place in its scene ("Canvas/HomePanel/Skip"), the same for the same control in every level.</summary>
    public static string PathOf(Component control)
    {
        var names = new List<string>();
        for (var t = control.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The state a stuck game is in, for the failure line.</summary>
    public string Describe()
    {
        var parts = new List<string> { $"scene {SceneManager.GetActiveScene().buildIndex}" };
        if (SceneManager.isLoadPending) parts.Add("a load pending");
        if (Gm is { } gm)
            parts.Add($"canDraw {gm.isCanDraw}, readyToDraw {gm.isReadyToDraw}, started {gm.isGameStart}, dead {gm.isDead}, won {gm.isCom}, deaths {gm.DieIndex}");
        var showing = new SortedSet<string>();
        NotePanels(showing);
        parts.Add(showing.Count == 0 ? "no panel" : "panels " + string.Join(' ', showing));
        if (VideoShowing) parts.Add("a video or the debugger showing");
        return string.Join("; ", parts);
    }

    /// <summary>How many black screens show at once.</summary>
    public static int BlackScreens()
    {
        var ui = UIManager.instance;
        return ui is not null && EngineObject.IsAlive(ui) && ui.blackPanel is { activeInHierarchy: true } ? 1 : 0;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose() => Host.Dispose();
}
