using Hangline.Engine;

namespace Hangline.Game.Content;

/// <summary>What a hazard builder gets while the level scene is being built.</summary>
public sealed class LevelBuildContext
{
    public LevelBuildContext(LevelData level, Scene scene, Transform hazardRoot, GameObject controller)
    {
        Level = level;
        Scene = scene;
        HazardRoot = hazardRoot;
        Controller = controller;
    }

    public LevelData Level { get; }
    public Scene Scene { get; }

    /// <summary>The parent for hazard objects (an empty group at the origin).</summary>
    public Transform HazardRoot { get; }

    /// <summary>The object holding the level controller (its fields are set before hazards are built).</summary>
    public GameObject Controller { get; }
}
