namespace Hangline.Engine;

/// <summary>The rigid-body world of one game, stepped in the fixed step. (Placeholder until the physics lands.)</summary>
public sealed class PhysicsWorld
{
    private readonly GameContext ctx;

    internal PhysicsWorld(GameContext ctx) => this.ctx = ctx;

    /// <summary>One fixed step: integrate, then dispatch trigger, collision and particle events.</summary>
    internal void Step(float dt)
    {
        _ = ctx;
        _ = dt;
    }
}
