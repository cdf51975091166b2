using System.Runtime.CompilerServices;

namespace Hangline.Engine;

/// <summary>
/// Jitter orders its touching pairs and contacts by <see cref="HashCode"/>, which .NET seeds at random once per
/// process: the same game played in two processes then solves its contacts in another order and parts by a hair,
/// so a replay recorded in one run no longer matched in the next, and a route found in one run could lose in
/// another. A program pins the seed as the very first thing it does, before anything has hashed with it; within one
/// process the order was always the same, so nothing else changes.
/// </summary>
public static class ProcessHashSeed
{
    // any fixed value does; this one spells "Hang"
    private const uint Seed = 0x48616E67;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint SeedOf(ref HashCode anyValue);

    /// <summary>Pins the seed; false where this runtime keeps it under another name (the order stays per process).</summary>
    public static bool Pin()
    {
        try
        {
            HashCode any = default;
            SeedOf(ref any) = Seed;
            return true;
        }
        catch (Exception e) when (e is MissingFieldException or MemberAccessException or NotSupportedException) { return false; }
    }
}
