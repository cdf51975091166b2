using Hangline.Engine;

namespace Hangline.Game.Progress;

/// <summary>
/// Settings of our own, beside the shared key catalogue in <see cref="SaveKeys"/> (which stays exactly as other
/// builds and tools expect). Same value forms as the catalogue's switches.
/// </summary>
public static class OwnSettings
{
    /// <summary>text, switch: show the last failed route faintly behind the next one. Missing means on.</summary>
    public const string GhostRoute = "GhostRoute";

    /// <summary>Every key of ours.</summary>
    public static readonly IReadOnlyList<string> All = [GhostRoute];

    /// <summary>Whether the ghost route is shown (anything but "Off" counts as on).</summary>
    public static bool GhostRouteOn => Store.GetString(GhostRoute, SaveValues.Open) != SaveValues.Off;
}
