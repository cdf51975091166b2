namespace Hangline.Engine.Replay;

/// <summary>The fingerprint a replay compares: the open scene, the frame count and every rigid body's motion.</summary>
public static class StateCheck
{
    /// <summary>Frames between two checks in a recording (and the last frame).</summary>
    public const int Every = 10;

    public static ulong Of(GameContext ctx)
    {
        ulong h = ctx.Physics.StateHash();
        h = (h ^ (ulong)(uint)ctx.Scenes.Active.buildIndex) * 1099511628211UL;
        return (h ^ (ulong)(uint)ctx.Time.frameCount) * 1099511628211UL;
    }
}
