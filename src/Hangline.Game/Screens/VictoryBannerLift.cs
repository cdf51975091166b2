using Hangline.Engine;

namespace Hangline.Game.Screens;

/// <summary>
/// Victory screen A opens under the level-complete banner, which may have been placed low beside the flag: the
/// banner glides up, when it has to, until it clears the screen's card.
/// </summary>
public sealed class VictoryBannerLift : Behaviour
{
    /// <summary>The lowest centre (canvas pixels from the centre) at which the banner clears the card.</summary>
    public float lowest = 220;

    public const float Seconds = 0.3f;

    public override void OnEnable()
    {
        var banner = UIManager.instance?.Complented?.transform.Find("Completend_Img")?.GetComponent<RectTransform>();
        if (banner is null || banner.anchoredPosition.Y >= lowest) return;
        Tween.Float(banner, banner.anchoredPosition.Y, lowest, Seconds, y => banner.anchoredPosition = new System.Numerics.Vector2(banner.anchoredPosition.X, y));
    }
}
