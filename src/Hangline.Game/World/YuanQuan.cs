using System.Collections;
using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>
/// Makes the blocked marker pulse while it is shown: its material fades out over 0.5 s, waits 0.5 s, fades in
/// over 0.5 s, waits 0.5 s, and so on. Every showing starts with a fade-out from wherever the alpha is.
/// </summary>
public sealed class YuanQuan : Behaviour
{
    private const float FadeSeconds = 0.5f;

    private Coroutine fadeOut, fadeIn;

    public override void OnEnable() => fadeOut = StartCoroutine(FadeOut());

    public override void OnDisable()
    {
        // A fade already under way is a tween of the material and runs to its end.
        StopCoroutine(fadeOut);
        StopCoroutine(fadeIn);
    }

    private IEnumerator FadeOut()
    {
        FadeTo(0f);
        yield return Wait.Seconds(FadeSeconds);
        fadeIn = StartCoroutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        FadeTo(1f);
        yield return Wait.Seconds(FadeSeconds);
        fadeOut = StartCoroutine(FadeOut());
    }

    private void FadeTo(float alpha)
    {
        foreach (var r in GetComponents<ShapeRenderer>())
            if (r.material is { } m) Tween.Fade(m, alpha, FadeSeconds);
    }
}
