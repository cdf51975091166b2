using System.Numerics;
using Hangline.App.Render;

namespace Hangline.App.Tests;

public class LiquidPlanesTests
{
    // a 40 x 40 grid of 2 x 2 cells on y = 0, centred on the origin
    private static (Vector3[] vertices, ushort[] indices) Grid()
    {
        const int N = 21;
        var v = new Vector3[N * N];
        for (int z = 0; z < N; z++)
            for (int x = 0; x < N; x++) v[z * N + x] = new Vector3(x * 2 - 20, 0, z * 2 - 20);
        var i = new List<ushort>();
        for (int z = 0; z < N - 1; z++)
            for (int x = 0; x < N - 1; x++)
            {
                int a = z * N + x;
                i.AddRange([(ushort)(a + N), (ushort)(a + 1), (ushort)a, (ushort)(a + N), (ushort)(a + N + 1), (ushort)(a + 1)]);
            }
        return (v, i.ToArray());
    }

    // a camera at (0, height, -12) looking down at the plane's near part, 9:16, 40 degrees high
    private static Matrix4x4 Camera(float height, float lookAtY = 0)
    {
        var eye = new Vector3(0, height, -12);
        var look = Matrix4x4.CreateLookAt(eye, new Vector3(0, lookAtY, 0), Vector3.UnitY);
        return look * Matrix4x4.CreatePerspectiveFieldOfView(40 * MathF.PI / 180, 9 / 16f, 0.3f, 100f);
    }

    private static bool Inside(Vector3 p, in Matrix4x4 toClip)
    {
        var c = Vector4.Transform(new Vector4(p, 1), toClip);
        return c.W > 0 && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && MathF.Abs(c.Z) <= c.W;
    }

    // whether any point of the triangle, raised or lowered by any wave up to the height, shows (sampled finely)
    private static bool Shows(Vector3 a, Vector3 b, Vector3 c, float wave, in Matrix4x4 toClip)
    {
        for (int i = 0; i <= 8; i++)
            for (int j = 0; i + j <= 8; j++)
                for (int k = -2; k <= 2; k++)
                {
                    var p = a + (b - a) * (i / 8f) + (c - a) * (j / 8f) + new Vector3(0, wave * k / 2f, 0);
                    if (Inside(p, toClip)) return true;
                }
        return false;
    }

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(6f, 0.4f)]
    [InlineData(2f, 0.15f)]
    public void Keeps_every_triangle_a_wave_can_show_in_its_order_and_leaves_out_most_of_the_rest(float height, float wave)
    {
        var (v, idx) = Grid();
        var toClip = Camera(height);
        var output = new ushort[idx.Length];
        int n = LiquidPlanes.Visible(v, idx, output, toClip, wave);

        var kept = Enumerable.Range(0, n / 3).Select(t => (output[3 * t], output[3 * t + 1], output[3 * t + 2])).ToList();
        var all = Enumerable.Range(0, idx.Length / 3).Select(t => (idx[3 * t], idx[3 * t + 1], idx[3 * t + 2])).ToList();
        // in order: the kept triangles are a subsequence of the grid's
        int at = 0;
        foreach (var t in kept)
        {
            while (at < all.Count && all[at] != t) at++;
            Assert.True(at < all.Count, "a kept triangle is out of order or not the grid's");
            at++;
        }
        var showing = all.Where(t => Shows(v[t.Item1], v[t.Item2], v[t.Item3], wave, toClip)).ToList();
        Assert.NotEmpty(showing);
        Assert.All(showing, t => Assert.Contains(t, kept));
        // (the kept may include a rim of triangles just outside the view; far ones go)
        Assert.True(kept.Count < all.Count / 2, $"{kept.Count} of {all.Count} kept");
    }

    [Fact]
    public void A_plane_just_under_the_view_is_left_out_until_its_waves_can_reach_into_it()
    {
        var (v, idx) = Grid();
        // looking level from just above the plane's height, up a little: the plane lies below the view's bottom edge
        var toClip = Camera(height: 0.6f, lookAtY: 5f);
        var output = new ushort[idx.Length];
        Assert.Equal(0, LiquidPlanes.Visible(v, idx, output, toClip, wave: 0f));
        Assert.True(LiquidPlanes.Visible(v, idx, output, toClip, wave: 3f) > 0);
    }
}
