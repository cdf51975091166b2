/*
 * Covers the transform's rotation conventions and its parent and child bookkeeping. The angle
 * tests go through MathUtil.Euler and compare rotations by their effect, since different angles
 * can describe the same turn. The hierarchy tests build small trees inside a headless host and
 * check world poses and child lists after parents move or change.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 90)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        Assert.InRange(back.X, 0, 360); Assert.InRange(back.Y, 0, 360); Assert.InRange(back.Z, 0, 360);
        // The angles read back may differ from those set, so they are turned into a rotation again
        // and compared as such. The absolute value is needed because q and -q are the same
        // rotation; a dot above 0.9999 allows about 1.6 degrees.
        var again = MathUtil.Euler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.rotation)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // z 90 turns +x into +y; then x 90 turns +y into +z; then y 90 turns +z into +x.
        var v = Vector3.Transform(Vector3.UnitX, MathUtil.Euler(90, 90, 90));
        Assert.True(Vector3.Distance(v, Vector3.UnitX) < 1e-5f, v.ToString());
        var onlyZ = Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, 0, 90));
        Assert.True(Vector3.Distance(onlyZ, Vector3.UnitY) < 1e-5f);
    }

    [Fact]
    public void RoomReservedOnALeafIsItsOwn()
    {
        using var host = new HeadlessHost();
        var leaf = new GameObject("leaf").transform;
        var other = new GameObject("other").transform;
        leaf.ReserveChildren(6);
        Assert.Equal(6, leaf.Children.Capacity);
        Assert.Equal(0, other.Children.Capacity); // the leaves' shared empty list was not grown
        new GameObject("c").transform.SetParent(leaf, false);
        Assert.Equal(1, leaf.childCount);
        Assert.Equal(0, other.childCount);
    }

    [Fact]
    public void ChildFollowsParentAndReparentingKeepsWorldPose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(1, 0, 0);
        parent.position = new Vector3(0, 5, 0);
        parent.eulerAngles = new Vector3(0, 0, 90);
        // The parent's quarter turn about z takes the local (1, 0, 0) to (0, 1, 0), and its
        // position adds (0, 5, 0), giving (0, 6, 0).
        Assert.True(Vector3.Distance(child.position, new Vector3(0, 6, 0)) < 1e-5f);
        var other = new GameObject("o").transform;
        other.position = new Vector3(-3, 0, 0);
        // Without the false argument SetParent keeps the world pose, so the local position has to
        // become (3, 6, 0) under a parent at (-3, 0, 0).
        child.SetParent(other);
        Assert.True(Vector3.Distance(child.position, new Vector3(0, 6, 0)) < 1e-5f);
        Assert.True(MathF.Abs(Quaternion.Dot(child.rotation, MathUtil.Euler(0, 0, 90))) > 0.9999f);
    }
}
