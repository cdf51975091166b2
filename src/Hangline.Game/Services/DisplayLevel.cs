using Hangline.Engine;

namespace Hangline.Game.Services;

/// <summary>The level number players see and analytics get: the active build index plus the level loop offset.</summary>
public static class DisplayLevel
{
    /// <summary>The display level of the open scene.</summary>
    public static int Current => SceneManager.GetActiveScene().buildIndex + HomeScreen.Circulation;
}
