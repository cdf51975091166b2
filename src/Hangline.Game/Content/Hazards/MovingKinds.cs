using System.Numerics;
using Hangline.Game.Scenes;

namespace Hangline.Game.Content.Hazards;

/// <summary>"cannon": fires a shell along x at the passing character. Fields: position, direction (sign and scale, default 1), zoneFrom, zoneTo (corners of the zone that sets it off).</summary>
public sealed class CannonKind : HazardKind<CannonKind.Data>
{
    public sealed record Data(Vector2 Position, float Direction, Vector2 ZoneFrom, Vector2 ZoneTo);

    public override string Kind => "cannon";

    protected override Data Read(HazardReader r)
    {
        var at = r.Point("position");
        float dir = r.Number("direction", -3f, 3f, 1f);
        if (MathF.Abs(dir) < 0.1f) r.Error("direction", "must be at least 0.1 away from 0 (its sign is the way the cannon fires)");
        return new(at, dir, r.Point("zoneFrom"), r.Point("zoneTo"));
    }

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Cannon(h.Position, h.Direction, h.ZoneFrom, h.ZoneTo, c.HazardRoot);
}

/// <summary>"bat": a deadly bat flying between two points, 2 s a leg. Fields: from, to.</summary>
public sealed class BatKind : HazardKind<BatKind.Data>
{
    public sealed record Data(Vector2 From, Vector2 To);

    public override string Kind => "bat";

    protected override Data Read(HazardReader r) => new(r.Point("from"), r.Point("to"));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Bat(h.From, h.To, c.HazardRoot);
}

/// <summary>"hand": a hand reaching between two points. Fields: from, to, timeNeed (default 1), tag (default "Obstacle_1").</summary>
public sealed class HandKind : HazardKind<HandKind.Data>
{
    public sealed record Data(Vector2 From, Vector2 To, float TimeNeed, string Tag);

    public override string Kind => "hand";

    protected override Data Read(HazardReader r) =>
        new(r.Point("from"), r.Point("to"), Seconds(r, "timeNeed", 1f), Tag(r, HazardPrefabs.Obstacle1));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Hand(h.From, h.To, h.TimeNeed, h.Tag, c.HazardRoot);

    internal static string Tag(HazardReader r, string fallback) => r.Choice("tag", HazardPrefabs.ObstacleTags, fallback);
}

/// <summary>"slab": a slab sliding 4 units a second along its up axis while an attempt runs. Fields: position, width, height, angle, tag (default "Obstacle_3").</summary>
public sealed class SlabKind : HazardKind<SlabKind.Data>
{
    public sealed record Data(Vector2 Position, float Width, float Height, float Angle, string Tag);

    public override string Kind => "slab";

    protected override Data Read(HazardReader r) => new(r.Point("position"), r.Number("width", 0.2f, 20f, 2f),
        r.Number("height", 0.2f, 20f, 0.6f), Angle(r), HandKind.Tag(r, HazardPrefabs.Obstacle3));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Slab(h.Position, h.Width, h.Height, h.Angle, h.Tag, c.HazardRoot);
}

/// <summary>"slab2": a slab moving out once a route is released and back at the reset. Fields: from, to, width, height, timeNeed, deadTime, tag (default "Obstacle_1").</summary>
public sealed class SlabTwoWayKind : HazardKind<SlabTwoWayKind.Data>
{
    public sealed record Data(Vector2 From, Vector2 To, float Width, float Height, float TimeNeed, float DeadTime, string Tag);

    public override string Kind => "slab2";

    protected override Data Read(HazardReader r) => new(r.Point("from"), r.Point("to"), r.Number("width", 0.2f, 20f, 2f),
        r.Number("height", 0.2f, 20f, 0.6f), Seconds(r, "timeNeed", 1f), Seconds(r, "deadTime", 1f), HandKind.Tag(r, HazardPrefabs.Obstacle1));

    protected override void Build(Data h, LevelBuildContext c) =>
        HazardPrefabs.SlabTwoWay(h.From, h.To, h.Width, h.Height, h.TimeNeed, h.DeadTime, h.Tag, c.HazardRoot);
}

/// <summary>"shaker": a crate that shakes the camera when the pelvis or head strikes it. Fields: position, width, height, angle, tag (default "Obstacle_4").</summary>
public sealed class ShakerKind : HazardKind<ShakerKind.Data>
{
    public sealed record Data(Vector2 Position, float Width, float Height, float Angle, string Tag);

    public override string Kind => "shaker";

    protected override Data Read(HazardReader r) => new(r.Point("position"), r.Number("width", 0.2f, 20f, 1.2f),
        r.Number("height", 0.2f, 20f, 1.2f), Angle(r), HandKind.Tag(r, HazardPrefabs.Obstacle4));

    protected override void Build(Data h, LevelBuildContext c) => HazardPrefabs.Shaker(h.Position, h.Width, h.Height, h.Angle, h.Tag, c.HazardRoot);
}
