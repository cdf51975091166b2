/*
 * Checks ray queries for the nearest hit, the maximum length, the layer mask and the trigger rule,
 * then the mapping between layer names and masks. Row lays three boxes along +x, and the rays run
 * along that axis, so the expected distances can be worked out by hand. Each test opens its own
 * HeadlessHost before it creates objects or casts.
 */
using System.Numerics;
using Hangline.Engine;
using P = Hangline.Engine.Physics;

namespace Hangline.Engine.Tests.Physics;

public class RaycastTests
{
    // A row along +x: a trigger at 2, a box on "Water" at 5, a default box at 8 (each 1 unit wide).
    private static void Row()
    {
        // A unit box reaches 0.5 to each side of its centre, so the near faces lie at x 1.5, 4.5
        // and 7.5, the distances the cases expect.
        Kit.Box("zone", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        Kit.Box("water", new Vector3(5, 0, 0), Vector3.One).layer = 4;
        var far = Kit.Box("far", new Vector3(8, 0, 0), Vector3.One);
        // Only this box has a body, which lets a hit on it prove that the rigid body is reported.
        Kit.Body(far, kinematic: true);
    }

    /// <summary>
    /// A null name means that no hit is expected, and the distance is then not read. Ignore and
    /// Collide override the global setting; UseGlobal follows it. The mask 1 &lt;&lt; 0 still lets
    /// the trigger through, as it shares layer 0 with the far box, so those cases also need Ignore.
    /// </summary>
    public static TheoryData<string, float, int, QueryTriggerInteraction, bool, string?, float> Cases => new()
    {
        // name, max distance, mask, trigger interaction, global setting, expected hit, expected distance
        { "nearest is the trigger", 100, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, "zone", 1.5f },
        { "global setting off", 100, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, "water", 4.5f },
        { "ignore triggers", 100, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, "water", 4.5f },
        { "collide beats the global setting", 100, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "zone", 1.5f },
        { "mask leaves out water", 100, 1 << 0, QueryTriggerInteraction.Ignore, true, "far", 7.5f },
        { "too short", 7f, 1 << 0, QueryTriggerInteraction.Ignore, true, null, 0 },
        { "just long enough", 7.6f, 1 << 0, QueryTriggerInteraction.Ignore, true, "far", 7.5f },
        { "empty mask", 100, 0, QueryTriggerInteraction.Collide, true, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RaysHonourMasksLengthAndTriggers(string name, float max, int mask, QueryTriggerInteraction q, bool global, string? expected, float distance)
    {
        using var host = new HeadlessHost();
        Row();
        P.queriesHitTriggers = global;
        // The direction has length 2 to show that distances are in world units whatever its
        // length: the trigger is 1.5 away, not 0.75, and a maximum of 7 must not reach the face at
        // 7.5.
        bool hit = P.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var info, max, mask, q);
        Assert.True(hit == (expected is not null), name);
        // The overload without hit details has to agree, here with a unit direction.
        Assert.Equal(hit, P.Raycast(Vector3.Zero, Vector3.UnitX, max, mask, q));
        if (expected is null) return;
        Assert.Equal(expected, info.collider!.name);
        Assert.Equal(distance, info.distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), info.point);
        Assert.Equal(-1f, info.normal.X, 3);
        Assert.Same(info.collider.transform, info.transform);
    }

    [Fact]
    public void ARayStartingInsideABoxSkipsThatBoxAndReportsTheRigidBody()
    {
        using var host = new HeadlessHost();
        Row();
        Assert.True(P.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out var hit, 100, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("far", hit.collider!.name);
        // From x 5 to the near face at 7.5.
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.NotNull(hit.rigidbody);
        // Nothing lies beyond the last box, and the one around the origin of the ray is not
        // reported.
        Assert.False(P.Raycast(new Vector3(8, 0, 0), Vector3.UnitX, 100));
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("Rope"));
        host.Context.Physics.Layers.SetLayerName(8, "Rope");
        Assert.Equal(8, LayerMask.NameToLayer("Rope"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        // A name with no layer adds no bit, so the mask is 16 + 256 = 272.
        Assert.Equal((1 << 4) | (1 << 8), LayerMask.GetMask("Water", "Rope", "nothing"));
        LayerMask m = 1 << 8;
        int back = m;
        Assert.Equal(256, back);

        // "Ignore Raycast" is left out by default.
        Kit.Box("hidden", new Vector3(2, 0, 0), Vector3.One).layer = 2;
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitX));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, 10, P.AllLayers));
    }
}
