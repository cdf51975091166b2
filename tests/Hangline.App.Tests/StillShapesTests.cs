using System.Numerics;
using Hangline.App.Render;
using Hangline.Engine;

namespace Hangline.App.Tests;

public class StillShapesTests
{
    private static OpaqueItem At(float x) => new() { kind = ShapeKind.Box, size = Vector3.One, rest = Matrix4x4.CreateTranslation(x, 0, 0), color = new Color(1, 1, 1) };

    private sealed class Scene
    {
        public readonly StillShapes Still = new();
        public readonly Dictionary<string, float> Shapes = new();
        public readonly List<string> Batch = new();
        private readonly Dictionary<string, OpaqueItem> uploaded = new();
        public int Rebuilds;

        /// <summary>One frame; afterwards every shape must be drawn exactly once, by the batch or as moving, where it is now.</summary>
        public void Frame()
        {
            Still.BeginFrame();
            foreach (var (name, x) in Shapes) Still.Observe(name, 0, At(x));
            if (Still.EndObserving())
            {
                Rebuilds++;
                Batch.Clear();
                var drawn = new List<OpaqueItem>();
                Still.Fill(drawn.Add);
                uploaded.Clear();
                foreach (var (name, x) in Shapes)
                    if (Still.InBatch(name, 0)) { Batch.Add(name); uploaded[name] = At(x); }
                Assert.Equal(Batch.Count, drawn.Count);
                Assert.All(Batch, n => Assert.Contains(At(Shapes[n]), drawn));
            }
            // whatever the batch holds was uploaded at a rebuild, so it must be exactly as it is now
            foreach (var name in Batch)
            {
                Assert.True(Shapes.ContainsKey(name), $"{name} is gone but still drawn");
                Assert.True(Still.InBatch(name, 0));
                Assert.Equal(At(Shapes[name]), uploaded[name]);
            }
            Assert.Equal(Batch.Count, Still.Count);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    }

    [Fact]
    public void SettledShapesJoinTheBatchAndAnyChangeOrDisappearanceRebuildsItTheSameFrame()
    {
        var s = new Scene();
        s.Shapes["floor"] = 0;
        s.Shapes["flag"] = 5;
        s.Shapes["bat"] = 1;
        s.Frames(StillShapes.SettleFrames - 1);
        Assert.Empty(s.Batch);
        s.Frames(2);
        Assert.Equal(["floor", "flag", "bat"], s.Batch);

        // the bat starts to fly: out of the batch in the frame it moves, and it stays out while it moves
        int before = s.Rebuilds;
        s.Shapes["bat"] = 1.5f;
        s.Frame();
        Assert.Equal(["floor", "flag"], s.Batch);
        Assert.Equal(before + 1, s.Rebuilds);
        for (int i = 0; i < 100; i++) { s.Shapes["bat"] += 0.1f; s.Frame(); }
        Assert.Equal(before + 1, s.Rebuilds);

        // the flag is destroyed: rebuilt without it at once
        s.Shapes.Remove("flag");
        s.Frame();
        Assert.Equal(["floor"], s.Batch);
    }

    [Fact]
    public void PartsComingToRestOneByOneJoinAtMostEveryJoinInterval()
    {
        var s = new Scene();
        for (int p = 0; p < 13; p++) s.Shapes["part" + p] = p;
        s.Frames(StillShapes.SettleFrames + 1);
        int start = s.Rebuilds;
        // all move, then settle a frame apart
        for (int f = 0; f < 13 + StillShapes.SettleFrames + StillShapes.JoinInterval * 2; f++)
        {
            for (int p = 0; p < 13; p++)
                if (f <= p) s.Shapes["part" + p] = p + f * 0.01f;
            s.Frame();
        }
        Assert.Equal(13, s.Batch.Count);
        Assert.InRange(s.Rebuilds - start, 2, 3); // out at once, then one or two joins, not thirteen
    }
}
