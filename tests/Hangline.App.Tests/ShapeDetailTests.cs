using System.Numerics;
using Hangline.App.Render;
using Hangline.Engine;

namespace Hangline.App.Tests;

public class ShapeDetailTests
{
    // how far the mesh's outline falls inside the true one, over many directions of view: the true shape reaches
    // support(u) along u, the mesh as far as its farthest vertex
    private static float OutlineGap(Geometry g, Func<Vector3, float> support)
    {
        float worst = 0;
        for (int i = 0; i <= 40; i++)
            for (int j = 0; j < 80; j++)
            {
                float theta = MathF.PI * i / 40, phi = MathF.Tau * j / 80 + 0.013f;
                var u = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                float reach = float.MinValue;
                for (int v = 0; v < g.vertexCount; v++) reach = MathF.Max(reach, Vector3.Dot(g.positions[v], u));
                worst = MathF.Max(worst, support(u) - reach);
            }
        return worst;
    }

    [Fact]
    public void Every_detail_keeps_the_outline_from_every_side_as_close_as_its_segments_around_allow()
    {
        var capsule = new Geometry(64 * 64, 64 * 64 * 6);
        foreach (int n in Shapes.Detail)
        {
            // a patch of the segments around (2 pi / n square) leaves its middle 1 - cos(pi sqrt 2 / n) inside the
            // surface; rings further apart than the segments would leave more
            float allowed = 0.5f * (1 - MathF.Cos(MathF.PI * MathF.Sqrt(2) / n)) + 1e-4f;
            Assert.InRange(OutlineGap(Shapes.Sphere(n), _ => 0.5f), 0, allowed);
            Shapes.Capsule(capsule, new Vector3(1, 3, 1), n); // caps of radius 0.5 centred one unit above and below
            Assert.InRange(OutlineGap(capsule, u => 0.5f + MathF.Abs(u.Y)), 0, allowed);
        }
    }

    public static TheoryData<ShapeKind, Vector3, float, float> Outlines => new()
    {
        // kind, size, uniform scale of the placement, radius of the round outline
        { ShapeKind.Capsule, new Vector3(0.1f, 0.32f, 0.1f), 1, 0.05f }, // a limb: its length is straight
        { ShapeKind.Cylinder, new Vector3(1f, 0.06f, 1f), 2, 1f },       // a saw disc, scaled up
        { ShapeKind.Sphere, new Vector3(0.2f, 0.6f, 0.2f), 1, 0.3f },    // an egg: round along its length too
        { ShapeKind.Cone, new Vector3(0.2f, 0.8f, 0.2f), 1, 0.4f },      // a spike's flank counts
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_shape_is_as_detailed_as_its_round_outline(ShapeKind kind, Vector3 size, float scale, float radius)
    {
        var rest = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0.9f) * Matrix4x4.CreateTranslation(3, 1, 2);
        Assert.Equal(radius, Shapes.OutlineRadius(kind, size, rest), 4);
    }
}
