using Hangline.Engine;
using Hangline.Game.Progress;

namespace Hangline.Game.Screens;

/// <summary>The settings switch for the ghost of the last failed route (stored under a key of our own, on by default).</summary>
public sealed class GhostRouteSwitch : Behaviour
{
    public Toggle? toggle;

    public override void Start()
    {
        if (toggle is not null) toggle.isOn = OwnSettings.GhostRouteOn;
    }

    /// <summary>The toggle changed.</summary>
    public void Changed()
    {
        if (toggle is not null) Store.SetString(OwnSettings.GhostRoute, toggle.isOn ? Progress.SaveValues.Open : Progress.SaveValues.Off);
    }
}
