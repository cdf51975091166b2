using Hangline.Engine;

namespace Hangline.Engine.Tests.Physics;

public class JitterWarmupTests
{
    // A Jitter upgrade that renames or unmarks the solver's methods would turn the warm-up into a silent no-op.
    [Fact]
    public void FindsJittersContactSolverAndTreeInsertion()
    {
        var names = JitterWarmup.Targets().Select(m => m.DeclaringType!.Name + "." + m.Name).ToList();
        Assert.Contains("Contact.Initialize", names);
        Assert.Contains("Contact.IterateAccelerated", names);
        Assert.Contains("DynamicTree.FindBest", names);
        Assert.All(JitterWarmup.Targets(), m => Assert.False(m.ContainsGenericParameters));
    }
}
