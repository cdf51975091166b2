namespace Hangline.Engine;

/// <summary>
/// The enabled cameras, renderers, lights and scene dressing of one game, kept up to date by their
/// OnEnable/OnDisable so the host draws a frame without walking the scene.
/// Lists are in enable order; hosts read them and must not change them.
/// </summary>
public sealed class RenderScene
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<ShapeRenderer> shapes = new();
    internal readonly List<ModelRenderer> models = new();
    internal readonly List<LineRenderer> lines = new();
    internal readonly List<ParticleSystem> particles = new();
    internal readonly List<Light> lights = new();
    internal readonly List<SkyDescriptor> skies = new();
    internal readonly List<GroundDescriptor> grounds = new();
    internal readonly List<ModelView> views = new();

    /// <summary>The registry of the game current on this thread.</summary>
    public static RenderScene Current => For(GameContext.Current);

    /// <summary>The registry of a game (created on first use, or the emptied one an earlier game on this thread left).</summary>
    public static RenderScene For(GameContext ctx)
    {
        var r = ctx.Services.Get<RenderScene>();
        if (r is null)
        {
            r = Spare<RenderScene>.Take(static () => new RenderScene());
            ctx.Services.Set(r);
        }
        return r;
    }

    /// <summary>
    /// The game is over (its headless host closed): its registry, emptied, goes to the next game on this thread, so
    /// that game's renderers do not grow the lists again. An emptied list adds and reads as a new one does.
    /// </summary>
    internal static void HandOn(GameContext ctx)
    {
        var r = ctx.Services.Get<RenderScene>();
        if (r is null) return;
        ctx.Services.Remove<RenderScene>();
        r.cameras.Clear();
        r.shapes.Clear();
        r.models.Clear();
        r.lines.Clear();
        r.particles.Clear();
        r.lights.Clear();
        r.skies.Clear();
        r.grounds.Clear();
        r.views.Clear();
        Spare<RenderScene>.Give(r);
    }

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ShapeRenderer> Shapes => shapes;
    public IReadOnlyList<ModelRenderer> Models => models;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<SkyDescriptor> Skies => skies;
    public IReadOnlyList<GroundDescriptor> Grounds => grounds;

    /// <summary>The 3D previews of the interface that are shown.</summary>
    public IReadOnlyList<ModelView> Views => views;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The sky to draw: the one enabled last (a background switch shows its newest choice).</summary>
    public SkyDescriptor? Sky => skies.Count > 0 ? skies[^1] : null;

    /// <summary>The first enabled directional light, or null (the host then uses a default sun).</summary>
    public Light? Sun => lights.Count > 0 ? lights[0] : null;


    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
