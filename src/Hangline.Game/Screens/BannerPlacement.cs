using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Scenes;

namespace Hangline.Game.Screens;

/// <summary>
/// Places the win banner where it hides neither the flag nor the character resting at its foot: just above the flag
/// when there is room under the level caption, else just below the flag's foot.
/// </summary>
public sealed class BannerPlacement : Behaviour
{
    /// <summary>Where the banner sits when the flag is low (canvas pixels from the centre).</summary>
    public float preferredY = 220;

    /// <summary>How far the banner reaches below and above its centre at its resting size (ribbon, stars).</summary>
    public float reachBelow = 190, reachAbove = 310;

    // the level caption's lower edge (from the canvas top) and a margin to the flag
    private const float CaptionBottom = 290, Margin = 40;

    // the flag's cloth and the celebration star above the pole's top
    private const float AbovePole = 0.9f;

    public override void OnEnable()
    {
        if (GetComponent<RectTransform>() is not { } rect || Camera.main is not { } cam) return;
        if (GameObject.FindWithTag(DressingFlag.FlagTag) is not { } flag) return;
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, Place(cam, flag.transform.position));
    }

    private float Place(Camera cam, Vector3 foot)
    {
        float half = cam.pixelHeight / 2;
        float top = cam.WorldToScreenPoint(foot + new Vector3(0, DressingFlag.PoleHeight + AbovePole, 0)).Y - half;
        float bottom = cam.WorldToScreenPoint(foot).Y - half;
        float highest = half - CaptionBottom - reachAbove;
        float above = MathF.Max(preferredY, top + Margin + reachBelow);
        if (above <= highest) return above;
        float below = bottom - Margin - reachAbove;
        return below >= -half + reachBelow ? below : highest;
    }
}
