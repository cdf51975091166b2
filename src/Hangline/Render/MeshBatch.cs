using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;

namespace Hangline.App.Render;

/// <summary>
/// The frame's surfaces in a few large draws: each shape is transformed on the CPU into dynamic vertex buffers
/// (world position, normal, colour, emission) and the buffers are drawn once each. A software renderer pays
/// dearly per draw call; copying a few thousand vertices costs far less. Buffers hold up to 65 535 vertices
/// (16-bit indices); a full one is drawn and the next one filled. Nothing is allocated per frame. The chunks are filled
/// in a <see cref="MeshStaging"/> that the batches drawn one after another share.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>The most a chunk can hold (16-bit indices).</summary>
    public const int MostVertices = 65535;

    private readonly int MaxVertices, MaxIndices;
    private const int PositionBuffer = 0, NormalBuffer = 2, ColorBuffer = 3, TangentBuffer = 4, IndexBuffer = 6;

    /// <summary>Vertices uploaded by every batch since the process started (the bench reads it per frame).</summary>
    public static long UploadedVertices;

    private readonly List<Mesh> chunks = new();
    private readonly List<int> drawn = new(); // triangles of each chunk as last filled, for drawing it again
    private int chunk = -1, vertices, indices;
    private bool uploadOnly; // filled now, drawn later with DrawAgain

    /// <summary>Drawn when a chunk fills or at <see cref="Flush"/>.</summary>
    private Material material;

    private readonly MeshStaging staging;

    /// <param name="staging">The CPU arrays chunks are filled in (shared by batches that fill one after another); its size is the chunk's: the frame's batch takes the most, a batch of a few shapes less (each chunk is memory in the driver).</param>
    public MeshBatch(Material material, MeshStaging staging)
    {
        if (staging.MaxVertices is < 1 or > MostVertices) throw new ArgumentOutOfRangeException(nameof(staging), "a chunk holds 1 to 65 535 vertices");
        this.material = material;
        this.staging = staging;
        MaxVertices = staging.MaxVertices;
        MaxIndices = staging.MaxIndices;
    }

    public void Begin() => Begin(uploadOnly: false);

    /// <summary>Starts a fill that is only uploaded (drawn later, with <see cref="DrawAgain"/>).</summary>
    public void BeginUpload() => Begin(uploadOnly: true);

    private void Begin(bool uploadOnly)
    {
        this.uploadOnly = uploadOnly;
        drawn.Clear();
        chunk = -1;
        vertices = MaxVertices; // the first Add opens chunk 0
        indices = 0;
    }

    /// <summary>Appends <paramref name="g"/> placed by <paramref name="model"/> (row-vector layout, raylib's space).</summary>
    public void Add(Geometry g, in Matrix4x4 model, Color color, Vector3 emission)
    {
        if (g.vertexCount == 0 || g.vertexCount > MaxVertices || g.indexCount > MaxIndices) return; // (no shape is near that big)
        if (vertices + g.vertexCount > MaxVertices || indices + g.indexCount > MaxIndices) Next();
        var mesh = chunks[chunk];
        Matrix4x4.Invert(model, out var inverse);
        var normal = Matrix4x4.Transpose(inverse);
        var pos = (Vector3*)mesh.Vertices + vertices;
        var nrm = (Vector3*)mesh.Normals + vertices;
        var col = (Color*)mesh.Colors + vertices;
        var emi = (Vector4*)mesh.Tangents + vertices;
        var e4 = new Vector4(emission, 0);
        var srcP = g.positions;
        var srcN = g.normals;
        for (int i = 0; i < g.vertexCount; i++)
        {
            pos[i] = Vector3.Transform(srcP[i], model);
            nrm[i] = Vector3.TransformNormal(srcN[i], normal);
            col[i] = color;
            emi[i] = e4;
        }
        var idx = mesh.Indices + indices;
        var srcI = g.indices;
        ushort first = (ushort)vertices;
        for (int i = 0; i < g.indexCount; i++) idx[i] = (ushort)(srcI[i] + first);
        vertices += g.vertexCount;
        indices += g.indexCount;
    }

    /// <summary>Draws what is left in the current chunk.</summary>
    public void Flush()
    {
        if (chunk >= 0) Draw();
        chunk = -1;
        vertices = MaxVertices;
        indices = 0;
    }

    private void Next()
    {
        if (chunk >= 0) Draw();
        chunk++;
        if (chunk == chunks.Count) chunks.Add(staging.Chunk());
        vertices = 0;
        indices = 0;
    }

    private void Draw()
    {
        if (indices == 0) { drawn.Add(0); return; }
        var mesh = chunks[chunk];
        UploadedVertices += vertices;
        Raylib.UpdateMeshBuffer(mesh, PositionBuffer, mesh.Vertices, vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, NormalBuffer, mesh.Normals, vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, ColorBuffer, mesh.Colors, vertices * sizeof(Color), 0);
        Raylib.UpdateMeshBuffer(mesh, TangentBuffer, mesh.Tangents, vertices * sizeof(Vector4), 0);
        Raylib.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, indices * sizeof(ushort), 0);
        mesh.TriangleCount = indices / 3;
        drawn.Add(mesh.TriangleCount);
        if (!uploadOnly) Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    /// <summary>Draws what the last Begin..Flush uploaded, without uploading it again.</summary>
    public void DrawAgain()
    {
        for (int i = 0; i < drawn.Count; i++)
        {
            var mesh = chunks[i];
            mesh.TriangleCount = drawn[i];
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        foreach (var m in chunks) MeshStaging.Unload(m);
        chunks.Clear();
    }
}
