using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Screens;

namespace Hangline.Game.Scenes;

/// <summary>
/// Level scenes for headless attempts that only want the outcome (verify, the solver): built without the parts an
/// attempt can reach only after it is won or through the interface — the victory screens and banners, the new-skin
/// offer, the wardrobes, the settings card, the skip, about and no-network panels, the victory effect and the
/// characters and pulleys not chosen. They were most of a scene's building and garbage; none of them is active before
/// the game shows it. Each one left out is an inactive stand-in of the same name in the same place (one stand-in
/// holds the places of the skies and grounds the level does not show). Pictures that nothing reads are left out
/// without one: the loading screen's, the models on the wardrobe buttons, the character's and pulley's models (their
/// bones, bodies and materials stay), the zones' stripes and dashed edges; the effect templates are placeholders that
/// the game's copies are built from (<see cref="Prefab.Placeholder"/>). If the game shows a stand-in, or a
/// component fails, before the attempt is won, the attempt is marked <see cref="Strayed"/>, and its caller plays it
/// again in a whole scene, so the outcome is always the game's own.
/// </summary>
public sealed class LeanScene
{
    private LeanScene() { }

    /// <summary>What the game reached that a lean scene leaves out, before the attempt was won; null while nothing.</summary>
    public string? Strayed { get; private set; }

    /// <summary>Makes the scenes this game opens lean. Call before the first scene opens.</summary>
    public static LeanScene Use(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var lean = new LeanScene();
        context.Services.Set(lean);
        context.ReserveParticles = false;
        var earlier = context.OnComponentError;
        context.OnComponentError = (c, e) =>
        {
            earlier?.Invoke(c, e);
            lean.Reached($"a failure in {c.GetType().Name}");
        };
        return lean;
    }

    /// <summary>The lean scene of the game on this thread; null when its scenes are whole.</summary>
    internal static LeanScene? Current => GameContext.CurrentOrNull?.Services.Get<LeanScene>();

    /// <summary>Whether the scene being built is drawn: a lean one is not, so it gets no shape renderers (nothing else reads them).</summary>
    internal static bool Drawn => Current is null;

    /// <summary>
    /// The variant a level will show, as <see cref="GameManager"/> reads it from the store when the level starts.
    /// Only that one is built; if the game picks another, its stand-in says so.
    /// </summary>
    internal static int Chosen(string key, int last) => GameManager.ValidVariant(Store.GetInt(key), last);

    /// <summary>An inactive stand-in for a scene object that is left out.</summary>
    internal static GameObject StandIn(string name, Transform? parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.SetActive(false);
        go.AddComponent(new LeftOut());
        return go;
    }

    internal void Reached(string what)
    {
        // Once the attempt is won its outcome stands, whatever follows.
        if (Strayed is not null || GameManager.GetInstance is { isCom: true }) return;
        Strayed = what;
    }

    /// <summary>Shown by the game: the lean scene no longer plays as the whole one would.</summary>
    private sealed class LeftOut : Behaviour
    {
        public override void OnEnable() => Current?.Reached($"\"{name}\" was shown");
    }
}
