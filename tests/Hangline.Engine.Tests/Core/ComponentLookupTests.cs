/*
 * Builds a small tree of marked objects with one branch switched off, and checks that the array
 * lookup returns the same components in the same order as the list lookup, with and without
 * inactive objects.
 */
using Hangline.Engine;

namespace Hangline.Engine.Tests.Core;

public class ComponentLookupTests
{
    private sealed class Mark : Behaviour;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ArrayOfChildComponentsMatchesTheListInOrderAndInactiveRule(bool includeInactive)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        root.AddComponent<Mark>();
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        a.AddComponent<Mark>(); a.AddComponent<Mark>();
        var a1 = new GameObject("a1"); a1.transform.SetParent(a.transform); a1.AddComponent<Mark>();
        var off = new GameObject("off"); off.transform.SetParent(root.transform); off.AddComponent<Mark>();
        new GameObject("offChild").transform.SetParent(off.transform);
        off.transform.GetChild(0).gameObject.AddComponent<Mark>();
        off.SetActive(false);
        var b = new GameObject("b"); b.transform.SetParent(root.transform); b.AddComponent<Mark>();

        var list = root.GetComponentsInChildren<Mark>(includeInactive);
        var array = root.ComponentsInChildren<Mark>(includeInactive);

        // root 1, a 2, a1 1 and b 1 make 5; off and its child add 2 when inactive ones count.
        Assert.Equal(includeInactive ? 7 : 5, array.Length);
        Assert.Equal(list, array);
        Assert.Empty(b.ComponentsInChildren<Rigidbody>(includeInactive));
        // The child's own flag is still on; it is left out because its parent is off.
        Assert.Empty(off.transform.GetChild(0).gameObject.ComponentsInChildren<Mark>(includeInactive: false));
    }
}
