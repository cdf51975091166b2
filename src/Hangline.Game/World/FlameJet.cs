using System.Collections;
using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>
/// Switches a flame jet's particles on and off in a steady rhythm (with no off time it burns all the time) and lets
/// them hit what they reach.
/// </summary>
public sealed class FlameJet : Behaviour
{
    public float onSeconds = 1.5f;
    public float offSeconds;

    /// <summary>Seconds before the first flame, so that neighbouring jets can take turns.</summary>
    public float delay;

    public override void OnEnable()
    {
        if (GetComponent<ParticleSystem>() is { } flame) GameContext.Current.Physics.RegisterParticleEmitter(flame);
    }

    public override void OnDisable()
    {
        if (GetComponent<ParticleSystem>() is { } flame) GameContext.CurrentOrNull?.Physics.UnregisterParticleEmitter(flame);
    }

    public override void Start() => StartCoroutine(Cycle());

    private IEnumerator Cycle()
    {
        var flame = GetComponent<ParticleSystem>();
        if (flame is null) yield break;
        if (delay > 0)
        {
            flame.Stop();
            yield return Wait.Seconds(delay);
        }
        flame.Play();
        if (offSeconds <= 0) yield break;
        while (true)
        {
            yield return Wait.Seconds(onSeconds);
            flame.Stop();
            yield return Wait.Seconds(offSeconds);
            flame.Play();
        }
    }
}
