using System.Collections;
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Services;

namespace Hangline.Game.Level;

/// <summary>
/// The free hint: from the third death on, the level's stored winning route can be drawn faintly over the scene for
/// a few seconds, once per visit of the level scene.
/// </summary>
public sealed class HintRoute : Behaviour
{
    /// <summary>Deaths in this visit before the hint is offered.</summary>
    public const int DeathsBeforeHint = 3;

    /// <summary>How long the route stays on screen.</summary>
    public const float ShowSeconds = 3f;

    /// <summary>The faint dashed line the route is drawn with.</summary>
    public LineRenderer? line;

    /// <summary>The stored route, from the pulley's start point on.</summary>
    public Vector3[] route = [];

    /// <summary>True once the hint was shown in this visit.</summary>
    public bool used;

    /// <summary>True while the route is on screen.</summary>
    public bool showing => line is not null && line.positionCount >= 2;

    /// <summary>Whether the hint can be asked for now.</summary>
    public bool IsAvailable => !used && route.Length >= 2 && GameManager.GetInstance is { isCom: false } gm && gm.DieIndex >= DeathsBeforeHint;

    public override void Start()
    {
        if (line is not null) line.positionCount = 0;
    }

    /// <summary>Shows the route (the HINT button calls it); does nothing when the hint is not available.</summary>
    public void Show()
    {
        if (!IsAvailable || line is null) return;
        used = true;
        line.positionCount = route.Length;
        for (int i = 0; i < route.Length; i++) line.SetPosition(i, route[i]);
        OwnEvents.Hint_show(DisplayLevel.Current);
        StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        if (line is not null) line.positionCount = 0;
    }
}
