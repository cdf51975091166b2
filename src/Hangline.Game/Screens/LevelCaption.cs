using Hangline.Engine;
using Hangline.Game.Services;

namespace Hangline.Game.Screens;

/// <summary>The level caption: "LEVEL " and the display level, refreshed each time it shows.</summary>
public sealed class LevelNumber : Behaviour
{
    public override void OnEnable()
    {
        var text = GetComponent<Text>();
        if (text is not null) text.text = "LEVEL " + DisplayLevel.Current.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The skip panel: from its second showing in a scene on, the skip button plays its "next" animation.</summary>
public sealed class SkipPanel : Behaviour
{
    public bool isStartAnim;

    public override void OnEnable()
    {
        if (!isStartAnim) return;
        UIManager.instance?.SkipBtn?.gameObject.GetComponent<Animator>()?.SetBool("next", true);
    }

    public override void OnDisable() => isStartAnim = true;
}
