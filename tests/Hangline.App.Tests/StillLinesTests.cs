using System.Numerics;
using Hangline.App.Render;
using Hangline.Engine;

namespace Hangline.App.Tests;

public class StillLinesTests
{
    private static readonly LineView Seen = new(new Vector3(0, 4.25f, -20), Quaternion.Identity, 60, 540, 960);

    private sealed class Lines : IDisposable
    {
        private readonly HeadlessHost host = new();
        private readonly GameContext.Scope scope;
        public readonly StillLines Still = new();
        public readonly List<LineRenderer> Order = new();

        public Lines(params int[] points)
        {
            scope = host.Context.Enter();
            foreach (int n in points) Order.Add(Line(n));
        }

        public static LineRenderer Line(int points)
        {
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.SetPositions(Enumerable.Range(0, points).Select(i => new Vector3(i, 0, 0)).ToArray());
            return line;
        }

        /// <summary>One frame seen from <paramref name="view"/>: whether the layer was drawn again.</summary>
        public bool Frame(LineView? view = null)
        {
            Still.BeginFrame(view ?? Seen);
            foreach (var l in Order) Still.Observe(l, LineLook.Of(l));
            return Still.EndObserving();
        }

        public int Rebuilds(int frames, LineView? view = null)
        {
            int n = 0;
            for (int i = 0; i < frames; i++) if (Frame(view)) n++;
            return n;
        }

        public (int start, int length) Run => (Still.RunStart, Still.RunLength);

        public void Dispose()
        {
            scope.Dispose();
            host.Dispose();
        }
    }

    [Fact]
    public void A_run_is_layered_once_when_it_settles_and_again_only_when_it_changes()
    {
        using var s = new Lines(20, 20, 20);
        Assert.Equal(0, s.Rebuilds(StillLines.SettleFrames));
        Assert.Equal((0, 0), s.Run); // nothing still yet: every line drawn as it is
        Assert.Equal(1, s.Rebuilds(StillLines.SettleFrames + 10));
        Assert.Equal((0, 3), s.Run);

        s.Order[1].SetPosition(3, new Vector3(3, 1, 0)); // the middle line moves: it leaves the layer at once
        Assert.True(s.Frame());
        Assert.Equal((0, 1), s.Run);
        Assert.Equal(1, s.Rebuilds(StillLines.SettleFrames + 10)); // settled again: all three
        Assert.Equal((0, 3), s.Run);

        s.Order[2].material = new Material(new Color(1, 0, 0, 0.5f));
        Assert.True(s.Frame());
        Assert.Equal((0, 2), s.Run);
    }

    [Theory]
    // points of each line; the lines that keep moving; the run expected: only unbroken runs of still lines keep the
    // order lines are drawn in, and of those the one drawn with the most triangles is layered
    [InlineData(new[] { 5, 20, 40 }, new[] { 1 }, 2, 1)]
    [InlineData(new[] { 40, 20, 5 }, new[] { 1 }, 0, 1)]
    [InlineData(new[] { 10, 10, 20, 30 }, new[] { 2 }, 3, 1)]
    [InlineData(new[] { 10, 10, 20, 30 }, new[] { 0 }, 1, 3)]
    [InlineData(new[] { 30, 30 }, new[] { 0, 1 }, 0, 0)]
    [InlineData(new[] { 2, 2, 2 }, new int[0], 0, 0)] // too little to be worth a layer
    public void The_layer_takes_the_longest_unbroken_run_of_still_lines(int[] points, int[] moving, int start, int length)
    {
        using var s = new Lines(points);
        for (int f = 0; f < StillLines.SettleFrames + 5; f++)
        {
            foreach (int m in moving) s.Order[m].SetPosition(0, new Vector3(0, f, 0));
            s.Frame();
        }
        Assert.Equal((start, length), s.Run);
    }

    [Fact]
    public void A_moved_camera_or_resized_canvas_draws_every_line_until_it_settles_and_a_gone_line_leaves_the_layer()
    {
        using var s = new Lines(20, 20);
        s.Rebuilds(StillLines.SettleFrames + 1);
        Assert.Equal((0, 2), s.Run);

        var shaken = Seen with { Position = Seen.Position + new Vector3(0.1f, 0, 0) };
        Assert.False(s.Frame(shaken));
        Assert.Equal((0, 0), s.Run);
        Assert.Equal(1, s.Rebuilds(StillLines.SettleFrames + 5, shaken));

        var resized = shaken with { Width = 1080, Height = 1920 };
        Assert.Equal(1, s.Rebuilds(StillLines.SettleFrames + 5, resized));
        Assert.Equal((0, 2), s.Run);

        s.Order.RemoveAt(0); // destroyed or hidden: not drawn any more
        Assert.True(s.Frame(resized));
        Assert.Equal((0, 1), s.Run);
    }
}
