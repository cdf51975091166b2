using System.Numerics;
using Hangline.Engine;
using EColor = Hangline.Engine.Color;

namespace Hangline.App.Render;

/// <summary>One opaque surface as the frame draws it: what it is, where, and how finely.</summary>
internal struct OpaqueItem : IEquatable<OpaqueItem>
{
    public ShapeKind kind;
    public Vector3 size;
    public Matrix4x4 rest;
    public EColor color, emission;
    public int lod;

    public readonly bool Equals(OpaqueItem o) => kind == o.kind && size == o.size && rest == o.rest && lod == o.lod
                                                  && color.Equals(o.color) && emission.Equals(o.emission);

    public override readonly bool Equals(object? obj) => obj is OpaqueItem o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(kind, size, rest.Translation, lod);
}

/// <summary>
/// Which opaque surfaces have not changed for a while. Those go into a batch uploaded once and drawn again each
/// frame; only what moves is transformed and uploaded every frame. A surface that changes leaves the still batch
/// at once (the batch is rebuilt without it); surfaces that settle join it at most twice a second, so a ragdoll
/// coming to rest part by part does not rebuild it every frame.
/// </summary>
internal sealed class StillShapes
{
    /// <summary>Frames a surface must stay the same before it counts as still.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames between two rebuilds that only add settled surfaces.</summary>
    public const int JoinInterval = 30;

    private struct Entry
    {
        public OpaqueItem last;
        public int unchanged;
        public bool inBatch;
        public int seen;
    }

    private readonly Dictionary<(object owner, int part), Entry> entries = new();
    private readonly List<(object owner, int part)> gone = new();
    private int frame, sinceRebuild = int.MaxValue / 2, inBatch;
    private bool mustRebuild, wantsJoin;

    /// <summary>How many surfaces the still batch holds now.</summary>
    public int Count => inBatch;

    public void BeginFrame()
    {
        frame++;
        sinceRebuild++;
        mustRebuild = wantsJoin = false;
    }

    /// <summary>Notes this frame's look of a surface.</summary>
    public void Observe(object owner, int part, in OpaqueItem item)
    {
        var key = (owner, part);
        if (entries.TryGetValue(key, out var e) && e.last.Equals(item))
        {
            if (e.unchanged < SettleFrames) e.unchanged++;
            if (!e.inBatch && e.unchanged >= SettleFrames) wantsJoin = true;
        }
        else
        {
            if (e.inBatch) mustRebuild = true; // the batch shows it where it was
            e.last = item;
            e.unchanged = 0;
        }
        e.seen = frame;
        entries[key] = e;
    }

    /// <summary>
    /// After every surface was observed: true when the still batch must be built again (then
    /// <see cref="InBatch"/> tells, for each surface, whether it goes in).
    /// </summary>
    public bool EndObserving()
    {
        foreach (var (key, e) in entries)
        {
            if (e.seen == frame) continue;
            if (e.inBatch) mustRebuild = true; // gone (destroyed, hidden, turned translucent)
            gone.Add(key);
        }
        foreach (var key in gone) entries.Remove(key);
        gone.Clear();
        if (!mustRebuild && !(wantsJoin && sinceRebuild >= JoinInterval)) return false;

        inBatch = 0;
        foreach (var key in entries.Keys)
        {
            ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(entries, key);
            e.inBatch = e.unchanged >= SettleFrames;
            if (e.inBatch) inBatch++;
        }
        sinceRebuild = 0;
        return true;
    }

    /// <summary>Hands every surface of the still batch to <paramref name="emit"/> (after a rebuild was asked for).</summary>
    public void Fill(Action<OpaqueItem> emit)
    {
        foreach (var e in entries.Values)
            if (e.inBatch) emit(e.last);
    }

    /// <summary>Whether a surface observed this frame is drawn by the still batch.</summary>
    public bool InBatch(object owner, int part) => entries.TryGetValue((owner, part), out var e) && e.inBatch;
}
