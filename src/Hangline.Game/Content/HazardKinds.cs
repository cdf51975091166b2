using System.Diagnostics.CodeAnalysis;

namespace Hangline.Game.Content;

/// <summary>
/// One kind of hazard a level file can hold: how its fields are read and checked, and how it is built in the scene.
/// Add a kind by writing a class that implements this (public, with a parameterless constructor) anywhere in the
/// game assembly; <see cref="HazardKinds.Discovered"/> finds it.
/// </summary>
public interface IHazardKind
{
    /// <summary>The name written in the file's "kind" field.</summary>
    string Kind { get; }

    /// <summary>Reads the hazard's fields through the reader, which reports problems with their JSON paths. Return what the builder needs.</summary>
    object Parse(HazardReader reader);

    /// <summary>Makes the hazard's objects in the level scene being built.</summary>
    void Build(object hazard, LevelBuildContext context);
}

/// <summary>A hazard of a level, read and checked.</summary>
public sealed record LevelHazard(IHazardKind Kind, object Data, string Path);

/// <summary>The hazard kinds a loader knows, by name.</summary>
public sealed class HazardKinds
{
    private static readonly Lazy<HazardKinds> discovered = new(Discover, LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Dictionary<string, IHazardKind> kinds = new(StringComparer.Ordinal);

    public HazardKinds(params IEnumerable<IHazardKind> kinds)
    {
        foreach (var k in kinds)
            if (!this.kinds.TryAdd(k.Kind, k))
                throw new InvalidOperationException($"Two hazard kinds are called \"{k.Kind}\".");
    }

    /// <summary>Every kind written in the game assembly (found once, then fixed).</summary>
    public static HazardKinds Discovered => discovered.Value;

    public IReadOnlyCollection<string> Names => kinds.Keys;

    public bool TryGet(string name, out IHazardKind kind) => kinds.TryGetValue(name, out kind!);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game assembly is kept whole in trimmed builds (TrimmerRootAssembly), so every kind is still there.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "As above: the kinds' constructors are kept with their assembly.")]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "As above.")]
    private static HazardKinds Discover()
    {
        var found = typeof(HazardKinds).Assembly.GetTypes()
            .Where(t => typeof(IHazardKind).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                        && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IHazardKind)Activator.CreateInstance(t)!);
        return new HazardKinds(found);
    }
}
