using Hangline.Engine;
using Hangline.Game.Level;

namespace Hangline.Game.Screens;

/// <summary>
/// On the home and skip panels: shows the HINT button while the level's hint can be asked for, and clears the
/// panel's headline away while the hint's route is on screen (the panel itself stays, so the next press still
/// dismisses it as usual).
/// </summary>
public sealed class HintOffer : Behaviour
{
    public GameObject? button;

    /// <summary>The panel's texts that would cover the route.</summary>
    public GameObject[] headline = [];

    public override void OnEnable() => Refresh();

    public override void OnDisable() => ShowHeadline(true);

    public override void Update() => Refresh();

    private void Refresh()
    {
        var hint = Hint;
        bool available = hint?.IsAvailable ?? false;
        if (button is not null && button.activeSelf != available) button.SetActive(available);
        ShowHeadline(!(hint?.showing ?? false));
    }

    private void ShowHeadline(bool show)
    {
        foreach (var h in headline)
            if (h is not null && h.activeSelf != show) h.SetActive(show);
    }

    private static HintRoute? Hint => GameManager.GetInstance?.GetComponent<HintRoute>();

    /// <summary>The HINT button.</summary>
    public void ShowHint() => Hint?.Show();
}
