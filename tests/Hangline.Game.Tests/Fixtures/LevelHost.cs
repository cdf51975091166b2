using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;

namespace Hangline.Game.Tests.Fixtures;

/// <summary>
/// A headless game booted into a level scene, with a temporary data folder, recorded analytics and helpers that
/// press, drag and release the pointer at world points of the level's plane.
/// </summary>
public sealed class LevelHost : IDisposable
{
    private readonly string dataFolder;

    public HeadlessHost Host { get; }
    public SdkCallLog Events { get; } = new();

    /// <summary>A level of its own in JSON (all fields present unless the test is about them).</summary>
    public static string Json(string start = "{ \"x\": 0, \"y\": 8 }", string zones = "[]", string flag = "{ \"x\": -11, \"y\": -9 }",
        string speed = "3", string platforms = "[]") => $$"""
        {
          "name": "test", "speed": {{speed}}, "background": "blue_sky", "ground": "none",
          "start": {{start}}, "flag": {{flag}}, "zones": {{zones}}, "platforms": {{platforms}},
          "hazards": [], "route": []
        }
        """;

    /// <summary>Boots into scene <paramref name="bootIndex"/> of a build whose level scenes are <paramref name="levels"/> (JSON texts).</summary>
    public LevelHost(IReadOnlyList<string> levels, int bootIndex = 1, Action<SettingsStore>? settings = null)
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "hangline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var kinds = new HazardKinds();
        var loaders = levels.Select((json, i) => (Func<LevelData>)(() => LevelLoader.Parse(json, LevelLoader.FileNameFor(i + 1), kinds))).ToList();
        Host = new HeadlessHost(GameBuild.Create(loaders, kinds), dataFolder);
        Host.Context.Services.Set<IProgressAnalytics>(new LocalProgressAnalytics(Events));
        Host.Context.Services.Set<IEventAnalytics>(new LocalEventAnalytics(Events));
        settings?.Invoke(Host.Store);
        Host.Boot(bootIndex);
        Host.Frames(1);
    }

    public LevelHost(string level = "", Action<SettingsStore>? settings = null)
        : this([level.Length == 0 ? Json() : level], 1, settings) { }

    public GameManager Gm => GameManager.GetInstance ?? throw new InvalidOperationException("No level controller.");
    public Move Pulley => Gm.SlidingRod!.GetComponent<Move>()!;
    public double Time => Host.Time;

    /// <summary>Calls of one analytics event name, in both services.</summary>
    public int Count(string eventName) => Events.Calls.Count(c => c.Name == eventName);

    /// <summary>The canvas pixel whose route point (depth 20 in front of the camera) has these x and y.</summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        // The pixel -> point map at a fixed depth is affine; measure it and invert it.
        var cam = Camera.main!;
        const float step = 500f;
        var o = cam.ScreenToWorldPoint(new Vector3(540, 960, GameManager.DrawDepth));
        var ex = (cam.ScreenToWorldPoint(new Vector3(540 + step, 960, GameManager.DrawDepth)) - o) / step;
        var ey = (cam.ScreenToWorldPoint(new Vector3(540, 960 + step, GameManager.DrawDepth)) - o) / step;
        double det = (double)ex.X * ey.Y - (double)ey.X * ex.Y;
        double dx = world.X - o.X, dy = world.Y - o.Y;
        return new Vector2((float)(540 + (dx * ey.Y - ey.X * dy) / det), (float)(960 + (ex.X * dy - dx * ex.Y) / det));
    }

    public void Press(float x, float y) => Host.Press(ScreenOf(new Vector2(x, y)));
    public void Drag(float x, float y) => Host.Drag(ScreenOf(new Vector2(x, y)));
    public void Release() => Host.Release();
    public void Frames(int n = 1) => Host.Frames(n);

    /// <summary>Presses at the first point, drags through the rest one frame each, and releases.</summary>
    public void DrawRoute(params Vector2[] points)
    {
        Press(points[0].X, points[0].Y);
        Frames();
        for (int i = 1; i < points.Length; i++)
        {
            Drag(points[i].X, points[i].Y);
            Frames();
        }
        Release();
        Frames();
    }

    /// <summary>Runs frames until the pulley holds the character again and drawing is possible.</summary>
    public void WaitUntilHanging() => Assert.True(Host.RunUntil(() =>
        Gm.isCanDraw && Gm.isNPCReset && Gm.SlidingRod!.GetComponent<FixedJoint>()!.connectedBody is not null, 5));

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
