using System.Numerics;
using Hangline.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using EColor = Hangline.Engine.Color;

namespace Hangline.App.Render;

/// <summary>
/// Draws the engine's 3D data: shapes and models with the lit shader, liquid grounds, lines and particles.
/// The game's world is mirrored in z for raylib (x right, y up, camera looking along +z becomes -z).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly Mesh cube, sphere, cylinder, cone, plane, hemisphere, torus;
    private readonly Shader lit, liquid;
    private Material litMat, liquidMat;
    private readonly int locLightDir, locLightColor, locSkyAmb, locGroundAmb, locViewPos, locFog, locFogRange, locEmission;
    private readonly int qLightDir, qViewPos, qFog, qFogRange, qTime, qWave, qKind, qDeep, qShallow, qFoam;
    private readonly Dictionary<(int, int), Mesh> liquidPlanes = new();
    private readonly Texture2D dot;

    private Transparent[] transparent = new Transparent[256];
    private int transparentCount;

    private Vector3 camPosR, camRightR, camUpR, camForwardR;

    private struct Transparent
    {
        public Mesh mesh;
        public Matrix4x4 model;
        public EColor color;
        public EColor emission;
        public float distance;
    }

    private sealed class BackToFront : IComparer<Transparent>
    {
        public static readonly BackToFront Instance = new();
        public int Compare(Transparent a, Transparent b) => b.distance.CompareTo(a.distance);
    }

    public SceneRenderer(Texture2D softDot)
    {
        dot = softDot;
        cube = Raylib.GenMeshCube(1, 1, 1);
        sphere = Raylib.GenMeshSphere(0.5f, 12, 18);
        cylinder = Raylib.GenMeshCylinder(0.5f, 1, 20);
        cone = Raylib.GenMeshCone(0.5f, 1, 20);
        plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        hemisphere = Raylib.GenMeshHemiSphere(0.5f, 8, 18);
        torus = Raylib.GenMeshTorus(0.35f, 0.3f, 24, 12);

        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locSkyAmb = Raylib.GetShaderLocation(lit, "skyAmbient");
        locGroundAmb = Raylib.GetShaderLocation(lit, "groundAmbient");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locFog = Raylib.GetShaderLocation(lit, "fogColor");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
        locEmission = Raylib.GetShaderLocation(lit, "emission");
        litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit;

        liquid = Raylib.LoadShaderFromMemory(Shaders.LiquidVertex, Shaders.LiquidFragment);
        qLightDir = Raylib.GetShaderLocation(liquid, "lightDir");
        qViewPos = Raylib.GetShaderLocation(liquid, "viewPos");
        qFog = Raylib.GetShaderLocation(liquid, "fogColor");
        qFogRange = Raylib.GetShaderLocation(liquid, "fogRange");
        qTime = Raylib.GetShaderLocation(liquid, "time");
        qWave = Raylib.GetShaderLocation(liquid, "waveHeight");
        qKind = Raylib.GetShaderLocation(liquid, "kind");
        qDeep = Raylib.GetShaderLocation(liquid, "deepColor");
        qShallow = Raylib.GetShaderLocation(liquid, "shallowColor");
        qFoam = Raylib.GetShaderLocation(liquid, "foamColor");
        liquidMat = Raylib.LoadMaterialDefault();
        liquidMat.Shader = liquid;
    }

    private static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Draws the 3D scene into the current target (the canvas texture, already cleared and painted with the sky).</summary>
    public void Draw(RenderScene scene, Camera cam, in SkyPalette sky, float time)
    {
        var t = cam.transform;
        var rot = t.rotation;
        camPosR = M(t.position);
        camForwardR = M(Vector3.Transform(Vector3.UnitZ, rot));
        camUpR = M(Vector3.Transform(Vector3.UnitY, rot));
        camRightR = M(Vector3.Transform(Vector3.UnitX, rot));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var proj = Projection(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane);
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = Matrix4x4.CreateLookAt(camPosR, camPosR + camForwardR, camUpR);
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        SetLighting(scene, sky);
        DrawOpaque(scene);
        DrawGrounds(scene, sky, time);
        DrawTransparent();
        // lines and sprites have no fixed winding
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawParticles(scene);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        LineDrawer.Draw(scene, camForwardR, camRightR, camUpR);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    // OpenGL projection, written as the transpose of the column-vector matrix so its memory is what GL expects.
    private static Matrix4x4 Projection(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * MathUtil.Deg2Rad / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    private void SetLighting(RenderScene scene, in SkyPalette sky)
    {
        var sun = scene.Sun;
        Vector3 dir, col;
        float ambientK;
        if (sun is not null)
        {
            dir = M(sun.transform.forward);
            col = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
            ambientK = sun.ambientIntensity;
        }
        else
        {
            dir = M(Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f)));
            col = sky.sun;
            ambientK = 0.55f;
        }
        SetVec3(lit, locLightDir, dir);
        SetVec3(lit, locLightColor, col);
        SetVec3(lit, locSkyAmb, sky.ambientSky * ambientK * 1.25f);
        SetVec3(lit, locGroundAmb, sky.ambientGround * ambientK);
        SetVec3(lit, locViewPos, camPosR);
        SetVec3(lit, locFog, sky.fog);
        var range = new Vector2(28, 90);
        Raylib.SetShaderValue(lit, locFogRange, &range, ShaderUniformDataType.Vec2);

        SetVec3(liquid, qLightDir, dir);
        SetVec3(liquid, qViewPos, camPosR);
        SetVec3(liquid, qFog, sky.fog);
        Raylib.SetShaderValue(liquid, qFogRange, &range, ShaderUniformDataType.Vec2);
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private void DrawOpaque(RenderScene scene)
    {
        transparentCount = 0;
        var shapes = scene.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.material is not { } m) continue;
            var tr = s.transform;
            var rest = Matrix4x4.CreateFromQuaternion(s.localRotation) * Matrix4x4.CreateTranslation(s.offset)
                     * Matrix4x4.CreateScale(tr.lossyScale) * Matrix4x4.CreateFromQuaternion(tr.rotation) * Matrix4x4.CreateTranslation(tr.position);
            Shape(s.shape, s.size, rest, m.color, m.emission);
        }
        var models = scene.Models;
        for (int i = 0; i < models.Count; i++)
        {
            var mr = models[i];
            var parts = mr.parts;
            for (int p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                var m = mr.MaterialOf(part);
                if (m is null) continue;
                var bone = part.bone ?? mr.transform;
                if (part.bone is not null && !part.bone.gameObject.activeInHierarchy) continue;
                var rest = Matrix4x4.CreateFromQuaternion(part.rotation) * Matrix4x4.CreateTranslation(part.position)
                         * Matrix4x4.CreateScale(bone.lossyScale) * Matrix4x4.CreateFromQuaternion(bone.rotation) * Matrix4x4.CreateTranslation(bone.position);
                Shape(part.shape, part.size, rest, m.color, m.emission);
            }
        }
    }

    private void Shape(ShapeKind kind, Vector3 size, in Matrix4x4 rest, EColor color, EColor emission)
    {
        if (color.a <= 0.001f) return;
        switch (kind)
        {
            case ShapeKind.Box: Mesh(cube, Matrix4x4.CreateScale(size) * rest, color, emission); break;
            case ShapeKind.Sphere: Mesh(sphere, Matrix4x4.CreateScale(size) * rest, color, emission); break;
            case ShapeKind.Plane: Mesh(plane, Matrix4x4.CreateScale(size.X, 1, size.Z) * rest, color, emission); break;
            case ShapeKind.Torus: Mesh(torus, Matrix4x4.CreateScale(size) * rest, color, emission); break;
            case ShapeKind.Cylinder:
                Mesh(cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size) * rest, color, emission);
                break;
            case ShapeKind.Cone:
                Mesh(cone, Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size) * rest, color, emission);
                break;
            case ShapeKind.Capsule:
            {
                float d = MathF.Max(size.X, size.Z);
                float body = MathF.Max(0, size.Y - d);
                if (body > 0)
                    Mesh(cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size.X, body, size.Z) * rest, color, emission);
                var cap = Matrix4x4.CreateScale(size.X, d, size.Z);
                Mesh(hemisphere, cap * Matrix4x4.CreateTranslation(0, body / 2, 0) * rest, color, emission);
                Mesh(hemisphere, cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -body / 2, 0) * rest, color, emission);
                break;
            }
        }
    }

    private void Mesh(Mesh mesh, in Matrix4x4 world, EColor color, EColor emission)
    {
        var model = MirrorZ * world * MirrorZ;
        if (color.a < 0.995f)
        {
            if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
            transparent[transparentCount++] = new Transparent
            {
                mesh = mesh, model = model, color = color, emission = emission,
                distance = Vector3.DistanceSquared(model.Translation, camPosR),
            };
            return;
        }
        DrawLit(mesh, model, color, emission);
    }

    private void DrawLit(Mesh mesh, in Matrix4x4 model, EColor color, EColor emission)
    {
        litMat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        var e = new Vector3(emission.r, emission.g, emission.b);
        Raylib.SetShaderValue(lit, locEmission, &e, ShaderUniformDataType.Vec3);
        Raylib.DrawMesh(mesh, litMat, Matrix4x4.Transpose(model));
    }

    private void DrawTransparent()
    {
        if (transparentCount == 0) return;
        Array.Sort(transparent, 0, transparentCount, BackToFront.Instance);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            ref var tr = ref transparent[i];
            DrawLit(tr.mesh, tr.model, tr.color, tr.emission);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawGrounds(RenderScene scene, in SkyPalette sky, float time)
    {
        var grounds = scene.Grounds;
        for (int i = 0; i < grounds.Count; i++)
        {
            var g = grounds[i];
            if (g.kind == GroundKind.None) continue;
            var key = ((int)MathF.Round(g.width), (int)MathF.Round(g.depth));
            if (!liquidPlanes.TryGetValue(key, out var mesh))
            {
                mesh = Raylib.GenMeshPlane(Math.Max(1, key.Item1), Math.Max(1, key.Item2), 48, 40);
                liquidPlanes[key] = mesh;
            }
            var p = g.transform.position;
            var model = MirrorZ * Matrix4x4.CreateTranslation(p.X, g.surfaceY, p.Z) * MirrorZ;
            var (deep, shallow, foam) = g.kind switch
            {
                GroundKind.GreenPoison => (new Vector3(0.10f, 0.42f, 0.10f), new Vector3(0.50f, 0.95f, 0.22f), new Vector3(0.85f, 1f, 0.55f)),
                GroundKind.Lava => (new Vector3(0.42f, 0.04f, 0.02f), new Vector3(1f, 0.42f, 0.05f), new Vector3(1f, 0.92f, 0.45f)),
                _ => (new Vector3(0.04f, 0.36f, 0.70f), new Vector3(0.30f, 0.75f, 0.98f), new Vector3(0.9f, 0.97f, 1f)),
            };
            float kind = (float)(int)g.kind;
            float wave = g.kind == GroundKind.Lava ? g.waveHeight * 0.5f : g.waveHeight;
            Raylib.SetShaderValue(liquid, qTime, &time, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(liquid, qWave, &wave, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(liquid, qKind, &kind, ShaderUniformDataType.Float);
            SetVec3(liquid, qDeep, deep);
            SetVec3(liquid, qShallow, shallow);
            SetVec3(liquid, qFoam, foam);
            Raylib.DrawMesh(mesh, liquidMat, Matrix4x4.Transpose(model));
        }
    }

    private void DrawParticles(RenderScene scene)
    {
        var systems = scene.ParticleSystems;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            int n = ps.particleCount;
            if (n == 0) continue;
            if (ps.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(BlendMode.Additive); }
            var pos = ps.ParticlePositions;
            var sizes = ps.ParticleSizes;
            var radii = ps.ParticleRadii;
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < n; i++)
            {
                if (radii[i] <= 0) continue;
                var c = ToRl(ps.ParticleColor(i));
                var p = M(pos[i]);
                float h = sizes[i] * 0.5f;
                var r = camRightR * h;
                var u = camUpR * h;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); V(p - r + u);
                Rlgl.TexCoord2f(0, 1); V(p - r - u);
                Rlgl.TexCoord2f(1, 1); V(p + r - u);
                Rlgl.TexCoord2f(1, 0); V(p + r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (ps.additive) { Rlgl.DrawRenderBatchActive(); CanvasBlend.Begin(); }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void V(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public static Color ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255 + 0.5f));

    public void Dispose()
    {
        foreach (var m in liquidPlanes.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(cube); Raylib.UnloadMesh(sphere); Raylib.UnloadMesh(cylinder); Raylib.UnloadMesh(cone);
        Raylib.UnloadMesh(plane); Raylib.UnloadMesh(hemisphere); Raylib.UnloadMesh(torus);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(liquid);
    }
}

/// <summary>Blending for drawing into the canvas texture: colour by alpha, alpha accumulated, so translucent things do not darken it.</summary>
internal static class CanvasBlend
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }
}
