using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Hangline.Engine;

/// <summary>
/// Jitter marks its contact solver and tree insertion for full optimisation, so no precompiled code exists for them
/// and the JIT compiles them (about 10 ms) in the step of a game's first contact. The first physics world of a
/// process has them compiled on a background thread instead, long before anything touches. The machine code is the
/// same either way; only the thread that waits for it changes.
/// </summary>
internal static class JitterWarmup
{
    private static int started;

    /// <summary>Starts the compilation once per process; later calls return at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var thread = new Thread(CompileAll) { IsBackground = true, Name = "Jitter warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void CompileAll()
    {
        foreach (var method in Targets())
        {
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException)
            {
                // a method the runtime cannot compile ahead is compiled when first called, as before
            }
        }
    }

    /// <summary>Jitter's non-generic methods that ask for full optimisation, in the types that hold them.</summary>
    internal static IEnumerable<MethodBase> Targets() => Marked(typeof(ContactData.Contact)).Concat(Marked(typeof(DynamicTree)));

    private static IEnumerable<MethodBase> Marked([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all))
            if ((m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !m.ContainsGenericParameters && !m.IsAbstract)
                yield return m;
    }
}
