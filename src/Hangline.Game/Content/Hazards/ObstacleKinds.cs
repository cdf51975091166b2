using System.Numerics;
using Hangline.Game.Scenes;

namespace Hangline.Game.Content.Hazards;

/// <summary>"blade": a spinning blade that kills with blood. Fields: position, length (default 2.4), speed in degrees a second (default 180).</summary>
public sealed class BladeKind : HazardKind<BladeKind.Data>
{
    public sealed record Data(Vector2 Position, float Length, float Speed);

    public override string Kind => "blade";

    protected override Data Read(HazardReader r) =>
        new(r.Point("position"), r.Number("length", 0.5f, 8f, 2.4f), r.Number("speed", -720f, 720f, 180f));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Blade(h.Position, h.Length, h.Speed, c.HazardRoot);
}

/// <summary>"spikes": a row of spikes that kills with blood. Fields: position, width (default 2), angle (default 0: pointing up).</summary>
public sealed class SpikesKind : HazardKind<SpikesKind.Data>
{
    public sealed record Data(Vector2 Position, float Width, float Angle);

    public override string Kind => "spikes";

    protected override Data Read(HazardReader r) => new(r.Point("position"), r.Number("width", 0.35f, 20f, 2f), Angle(r));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Spikes(h.Position, h.Width, h.Angle, c.HazardRoot);
}

/// <summary>"bar": a wooden bar that knocks the character off the pulley. Fields: position, length (default 2), angle.</summary>
public sealed class BarKind : HazardKind<BarKind.Data>
{
    public sealed record Data(Vector2 Position, float Length, float Angle);

    public override string Kind => "bar";

    protected override Data Read(HazardReader r) => new(r.Point("position"), r.Number("length", 0.3f, 20f, 2f), Angle(r));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Bar(h.Position, h.Length, h.Angle, c.HazardRoot);
}

/// <summary>"bumper": a round bumper that knocks the character off the pulley. Fields: position, radius (default 0.6).</summary>
public sealed class BumperKind : HazardKind<BumperKind.Data>
{
    public sealed record Data(Vector2 Position, float Radius);

    public override string Kind => "bumper";

    protected override Data Read(HazardReader r) => new(r.Point("position"), r.Number("radius", 0.2f, 4f, 0.6f));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Bumper(h.Position, h.Radius, c.HazardRoot);
}

/// <summary>"saw": a spinning saw that kills at a touch, without effects. Fields: position, radius (default 0.8), speed (default 360).</summary>
public sealed class SawKind : HazardKind<SawKind.Data>
{
    public sealed record Data(Vector2 Position, float Radius, float Speed);

    public override string Kind => "saw";

    protected override Data Read(HazardReader r) =>
        new(r.Point("position"), r.Number("radius", 0.2f, 4f, 0.8f), r.Number("speed", -1440f, 1440f, 360f));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Saw(h.Position, h.Radius, h.Speed, c.HazardRoot);
}

/// <summary>"fire": a burning brazier; its flames kill. Fields: position (the foot), width (default 1.2), height (default 1.6).</summary>
public sealed class FireKind : HazardKind<FireKind.Data>
{
    public sealed record Data(Vector2 Position, float Width, float Height);

    public override string Kind => "fire";

    protected override Data Read(HazardReader r) =>
        new(r.Point("position"), r.Number("width", 0.3f, 20f, 1.2f), r.Number("height", 0.3f, 10f, 1.6f));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Fire(h.Position, h.Width, h.Height, c.HazardRoot);
}

/// <summary>
/// "flame": a flame jet whose flames kill what they reach. Fields: position, angle (default 0: up), reach (default 3),
/// on and off seconds (default 1.5 and 0: always burning), delay before the first flame (default 0).
/// </summary>
public sealed class FlameKind : HazardKind<FlameKind.Data>
{
    public sealed record Data(Vector2 Position, float Angle, float Reach, float On, float Off, float Delay);

    public override string Kind => "flame";

    protected override Data Read(HazardReader r) => new(r.Point("position"), Angle(r), r.Number("reach", 0.5f, 12f, 3f),
        Seconds(r, "on", 1.5f), r.Number("off", 0f, 60f, 0f), r.Number("delay", 0f, 60f, 0f));

    protected override void Build(Data h, LevelBuildContext c) =>
        HazardPrefabs.FlameJet(h.Position, h.Angle, h.Reach, h.On, h.Off, h.Delay, c.HazardRoot);
}

/// <summary>"torpedo": a torpedo that explodes on contact and is back at the next attempt. Fields: position; optional "to" and "timeNeed" to patrol.</summary>
public sealed class TorpedoKind : HazardKind<TorpedoKind.Data>
{
    public sealed record Data(Vector2 Position, Vector2? To, float TimeNeed);

    public override string Kind => "torpedo";

    protected override Data Read(HazardReader r)
    {
        var at = r.Point("position");
        return new(at, r.OptionalPoint("to"), Seconds(r, "timeNeed", 2f));
    }

    protected override void Build(Data h, LevelBuildContext c)
    {
        var torpedo = HazardPrefabs.Torpedo(h.Position, c.HazardRoot);
        if (h.To is { } to) HazardPrefabs.Patrol(torpedo, h.Position, to, h.TimeNeed, c.HazardRoot);
    }
}

/// <summary>"floor": a solid ground the body lands on and dies. Fields: y (its top), x (default 0), width (default 30).</summary>
public sealed class FloorKind : HazardKind<FloorKind.Data>
{
    public sealed record Data(float Y, float X, float Width);

    public override string Kind => "floor";

    protected override Data Read(HazardReader r) => new(r.Number("y", LevelChoices.MinY, LevelChoices.MaxY),
        r.Number("x", -LevelChoices.MaxAbsX, LevelChoices.MaxAbsX, 0f), r.Number("width", 0.5f, 80f, 30f));

    protected override void Build(Data h, LevelBuildContext c) =>
        Dressing.Floor(h.Y, h.Width, h.X).transform.SetParent(c.HazardRoot, true);
}
