/*
 * Checks tweens by stepping a headless host at 60 frames a second and reading the target's value
 * on chosen frames. TweenTests covers the tweens that return a handle, then the fire-and-forget
 * Play calls, whose records are pooled. The pooling tests run one tween to its end, start another
 * on a different target, and check that neither target sees the other's values. TweenClockTests
 * covers a tween created inside a fixed step, where only part of the frame remains.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The 0.5 s move spans 30 frames. After 15 the eased position is 0.75 of the way, 7.5 units;
    /// the callback is still pending on frame 29, comes on frame 30 and is not repeated in the 5
    /// frames after.
    /// </summary>
    [Fact]
    public void MoveTakesItsDurationWithTheDefaultOutQuadAndCallsBackOnce()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        int done = 0;
        Tween.Move(t, new Vector3(10, 0, 0), 0.5f).OnComplete(() => done++);
        host.Frames(15); // half the time
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f) * 10, t.position.X, 3);
        host.Frames(14);
        Assert.Equal(0, done);
        host.Frames(1);
        Assert.Equal(1, done);
        Assert.Equal(10, t.position.X, 5);
        host.Frames(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void PathRidesAtConstantSpeedWhateverTheShape()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        // 1 + 4 + 1 = 6 units with sharp corners, ridden in 2 s: 3 u/s.
        var points = new[] { new Vector3(1, 0, 0), new Vector3(1, 4, 0), new Vector3(2, 4, 0) };
        // The path starts from the transform's own position, the origin, which gives the first leg
        // its 1 unit. No ease is set, so the default for a path has to be linear for the steps to
        // be equal.
        Tween.Path(t, points, 2f);
        var last = t.position;
        var steps = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            host.Frames(1);
            steps.Add(Vector3.Distance(last, t.position));
            last = t.position;
        }
        // Compared without tolerance: the end must be the last point itself, not a sum of steps
        // near it.
        Assert.Equal(new Vector3(2, 4, 0), t.position);
        // Frames that cross a corner cut it, so they are a little shorter; every other frame covers 3/60.
        Assert.True(steps.Count(s => MathF.Abs(s - 0.05f) < 1e-4f) >= 115);
        // A step that turns a right angle halfway covers 0.025 on each leg, about 0.035 in a
        // straight line, which is why the lower bound is below 0.05.
        Assert.All(steps, s => Assert.InRange(s, 0.03f, 0.0501f));
    }

    [Fact]
    public void KillByTargetLeavesValuesWhereTheyAre()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        Tween.Move(t, new Vector3(10, 0, 0), 1f);
        Tween.Scale(t, 3f, 1f);
        host.Frames(10);
        var at = t.position;
        // Kill returns how many tweens it ended on that target, here the move and the scale.
        Assert.Equal(2, Tween.Kill(t));
        host.Frames(10);
        Assert.Equal(at, t.position);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void ShakeReturnsToItsStartAndStaysWithinStrength()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").transform;
        cam.position = new Vector3(0, 4.25f, -20);
        Tween.ShakePosition(cam, 0.3f, 0.5f, vibrato: 0, randomness: 90, fadeOut: true);
        float maxOffset = 0;
        bool moved = false;
        // The 0.3 s shake is 18 frames, so the loop stops on the frame it ends and the start
        // position must already be back, exactly.
        for (int i = 0; i < 18; i++)
        {
            host.Frames(1);
            float d = Vector3.Distance(cam.position, new Vector3(0, 4.25f, -20));
            maxOffset = MathF.Max(maxOffset, d);
            moved |= d > 0.05f;
        }
        // Without this, a shake that never moved the camera would pass the two checks below.
        Assert.True(moved);
        Assert.True(maxOffset <= 0.5f + 1e-4f);
        Assert.Equal(new Vector3(0, 4.25f, -20), cam.position);
    }

    [Fact]
    public void FadeAndValueTweensDriveTheirTargets()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject();
        var img = new Faded { color = Color.black.WithAlpha(0) };
        var slider = new Valued();
        Tween.Fade(img, 1f, 0.4f).SetEase(Ease.Linear);
        Tween.Value(slider, 0.2f, 0.5f);
        // Halfway through the 24 frames of the fade; with a linear ease the alpha is 0.5.
        host.Frames(12);
        Assert.Equal(0.5f, img.color.a, 3);
        // Brings the total to 42 frames, past the fade's 24 and the value tween's 30.
        host.Frames(30);
        Assert.Equal(1f, img.color.a);
        Assert.Equal(0.2f, slider.value, 5);
        _ = owner;
    }

    [Fact]
    public void FireAndForgetMovesReuseTheirRecordsWithoutCarryingAnythingOver()
    {
        using var host = new HeadlessHost();
        var a = new GameObject().transform;
        var b = new GameObject().transform;
        var c = new GameObject().transform;
        Tween.PlayMove(a, new Vector3(10, 0, 0), 0.5f, Ease.Linear);
        Tween.PlayRotate(a, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f), 0.5f);
        // Each lasts 30 frames; the extra one leaves both finished before the next pair starts.
        host.Frames(31); // both ended: their records go back to the pool
        Assert.Equal(new Vector3(10, 0, 0), a.position);

        // the reused records drive b (default easing again, from b's own start) and never touch a
        a.position = new Vector3(-3, 0, 0);
        b.position = new Vector3(2, 0, 0);
        Tween.PlayMove(b, new Vector3(2, 4, 0), 1f);
        Tween.PlayRotate(b, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), 1f);
        host.Frames(30);
        // Half of 1 s with OutQuad gives 0.75 * 4 = 3. The linear ease of the earlier move would
        // give 2.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f) * 4, b.position.Y, 3);
        // Start and end share x = 2, so any other value means the record kept a start that was not
        // b's.
        Assert.Equal(2, b.position.X, 5);
        Assert.Equal(new Vector3(-3, 0, 0), a.position);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f), a.rotation);

        // a killed one stops where it is and is reused like an ended one
        Assert.Equal(2, Tween.Kill(b));
        var stopped = b.position;
        host.Frames(1);
        Tween.PlayMove(c, new Vector3(1, 0, 0), 0.1f);
        // The move to c needs 6 frames; the rest would reveal a killed tween still pushing b.
        host.Frames(10);
        Assert.Equal(stopped, b.position);
        Assert.Equal(new Vector3(1, 0, 0), c.position);
        Assert.False(Tween.IsTweening(b));
    }

    [Fact]
    public void FireAndForgetShakesReuseTheirRecordsAndComeBackToTheirOwnStart()
    {
        using var host = new HeadlessHost();
        var a = new GameObject().transform;
        var b = new GameObject().transform;
        a.position = new Vector3(1, 2, 3);
        // Strength 0.5 here against 0.1 for the next shake: if the reused record kept the old
        // strength, the upper limit below could be exceeded.
        Tween.PlayShake(a, 0.3f, 0.5f, vibrato: 0, randomness: 90, fadeOut: true);
        host.Frames(20);
        Assert.Equal(new Vector3(1, 2, 3), a.position);

        // the reused record shakes b around b's start, with b's strength and length of moves, and leaves a alone
        b.position = new Vector3(-4, 0, 0);
        Tween.PlayShake(b, 0.5f, 0.1f, vibrato: 10, randomness: 90, fadeOut: false);
        float most = 0;
        for (int i = 0; i < 32; i++)
        {
            host.Frames(1);
            most = MathF.Max(most, Vector3.Distance(b.position, new Vector3(-4, 0, 0)));
            Assert.Equal(new Vector3(1, 2, 3), a.position);
        }
        // The lower bound proves that b moved at all, the upper one that its own strength applied.
        Assert.InRange(most, 0.01f, 0.1f + 1e-4f);
        Assert.Equal(new Vector3(-4, 0, 0), b.position);
        Assert.False(Tween.IsTweening(b));
    }

    [Fact]
    public void FireAndForgetFadesReuseTheirRecordFromTheNewTargetsOwnAlpha()
    {
        using var host = new HeadlessHost();
        var a = new Faded { color = new Color(0, 0, 0, 0) };
        var b = new Faded { color = new Color(1, 1, 1, 1) };
        Tween.PlayFade(a, 1f, 0.2f);
        // The fade takes 12 frames, so its record is free again when the next one asks for it.
        host.Frames(15);
        Assert.Equal(1f, a.color.a);
        Assert.False(Tween.IsTweening(a));

        // the second fade takes the first one's record: nothing allocated, b fades from its own alpha, a stays
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tween.PlayFade(b, 0f, 0.4f);
        // Only the PlayFade call is measured, not the frames that follow.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Frames(12);
        Assert.InRange(b.color.a, 0.2f, 0.3f); // OutQuad halfway: 1 - 0.75
        // The first target was black, so a red of 0 here would mean its colour had been carried
        // over.
        Assert.Equal(1f, b.color.r); // only the alpha moves
        host.Frames(20);
        Assert.Equal(0f, b.color.a);
        Assert.Equal(1f, a.color.a);
    }

    private sealed class Faded : IColorTarget { public Color color { get; set; } }
    private sealed class Valued : IValueTarget { public float value { get; set; } }
}

public class TweenClockTests
{
    private sealed class FixedStarter : Behaviour
    {
        public Tween? made;
        /// <summary>
        /// Creates the tween on the first fixed step only; later steps leave it alone, so the
        /// position reflects a single start time.
        /// </summary>
        public override void FixedUpdate() => made ??= Tween.Move(transform, new System.Numerics.Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
    }

    [Fact]
    public void ATweenMadeInAFixedStepRunsForTheRestOfThatFrame()
    {
        using var host = new HeadlessHost();
        var s = new GameObject().AddComponent<FixedStarter>();
        host.Frames(2); // the first fixed step falls in frame 2 (at 0.02 s; the frame ends at 0.0333 s)
        Assert.NotNull(s.made);
        // At 1 unit per second the tween gets only what is left of the frame, 0.0333 - 0.02 =
        // 0.0133 units. A full frame would give 0.0167.
        Assert.Equal(2 / 60.0 - 0.02, s.transform.position.X, 4);
    }
}
