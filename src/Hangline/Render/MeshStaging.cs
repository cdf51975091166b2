using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hangline.App.Render;

/// <summary>
/// The CPU side of batch chunks: one set of vertex and index arrays that every chunk of the batches sharing it fills
/// before its upload. A chunk's arrays are only read while it is uploaded (the driver keeps its own copy for drawing
/// again), and the batches fill one after another, so one set serves them all instead of one per chunk.
/// </summary>
internal sealed unsafe class MeshStaging : IDisposable
{
    public int MaxVertices { get; }
    public int MaxIndices => MaxVertices * 3;

    public float* Vertices { get; private set; }
    public float* Normals { get; private set; }
    public byte* Colors { get; private set; }
    public float* Tangents { get; private set; }
    public ushort* Indices { get; private set; }

    public MeshStaging(int maxVertices)
    {
        MaxVertices = maxVertices;
        Vertices = (float*)Raylib.MemAlloc((uint)(maxVertices * sizeof(Vector3)));
        Normals = (float*)Raylib.MemAlloc((uint)(maxVertices * sizeof(Vector3)));
        Colors = (byte*)Raylib.MemAlloc((uint)(maxVertices * sizeof(Color)));
        Tangents = (float*)Raylib.MemAlloc((uint)(maxVertices * sizeof(Vector4)));
        Indices = (ushort*)Raylib.MemAlloc((uint)(MaxIndices * sizeof(ushort)));
    }

    /// <summary>A new chunk on the GPU whose CPU arrays are these.</summary>
    public Mesh Chunk()
    {
        var mesh = new Mesh
        {
            VertexCount = MaxVertices,
            TriangleCount = MaxIndices / 3,
            Vertices = Vertices,
            Normals = Normals,
            Colors = Colors,
            Tangents = Tangents,
            Indices = Indices,
        };
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    /// <summary>Frees a chunk's GPU buffers; the arrays stay (they are shared).</summary>
    public static void Unload(Mesh chunk)
    {
        chunk.Vertices = null;
        chunk.Normals = null;
        chunk.Colors = null;
        chunk.Tangents = null;
        chunk.Indices = null;
        Raylib.UnloadMesh(chunk);
    }

    public void Dispose()
    {
        if (Vertices == null) return;
        Raylib.MemFree(Vertices);
        Raylib.MemFree(Normals);
        Raylib.MemFree(Colors);
        Raylib.MemFree(Tangents);
        Raylib.MemFree(Indices);
        Vertices = Normals = Tangents = null;
        Colors = null;
        Indices = null;
    }
}
