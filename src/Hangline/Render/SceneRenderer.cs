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

    private readonly Geometry cube = Shapes.Box(), plane = Shapes.Plane();
    private readonly Geometry[] spheres = Shapes.Detail.Select(Shapes.Sphere).ToArray();
    private readonly Geometry[] cylinders = Shapes.Detail.Select(n => Shapes.Round(false, n)).ToArray();
    private readonly Geometry[] cones = Shapes.Detail.Select(n => Shapes.Round(true, n)).ToArray();
    private float pixelsPerUnit; // canvas pixels per world unit at distance 1

    /// <summary>
    /// Window pixels per canvas pixel (1 / the supersampling). Round shapes are as fine as their outline needs on
    /// the screen the player sees: a facet within half a window pixel of the true outline, which a supersampled
    /// canvas then also smooths.
    /// </summary>
    public float WindowPixelsPerCanvasPixel { get; set; } = 1f;
    private readonly ProportionedShapes rounds = new();
    private readonly MeshBatch opaque, translucent, still;
    private readonly MeshStaging staging;
    private readonly StillShapes stillShapes = new();
    private readonly StillLines stillLines = new();
    private RenderTexture2D lineLayer; // the still run of lines, drawn once (colour only, premultiplied)
    private LayerRect layerRect; // where the layer lies on the canvas
    private (int, int) layerCanvas; // the canvas size it was drawn for
    private bool layerDrawnThisFrame; // then it is not sampled before the next frame
    private readonly Action<OpaqueItem> emitStill;
    private OpaqueItem[] items = new OpaqueItem[512];
    private (object owner, int part)[] itemKeys = new (object, int)[512];
    private int itemCount;
    private bool prepared; // this frame's surfaces are collected (a preview collects its own in between)

    /// <summary>Whether the still batch was built again this frame.</summary>
    public bool StillChanged { get; private set; }

    /// <summary>Whether the still batch holds any surface.</summary>
    public bool HasStill => !NoStillBatch && stillShapes.Count > 0;

    /// <summary>Diagnosis (HANGLINE_BENCH_PARTS=nostill): every surface and line drawn anew every frame.</summary>
    private static readonly bool NoStillBatch = Environment.GetEnvironmentVariable("HANGLINE_BENCH_PARTS")?.Contains("nostill", StringComparison.Ordinal) == true;
    private readonly Shader lit, liquid;
    private Material litMat, liquidMat;
    private readonly int locLightDir, locLightColor, locSkyAmb, locGroundAmb, locViewPos, locFog, locFogRange;
    private readonly int qLightDir, qViewPos, qFog, qFogRange, qTime, qWave, qKind, qDeep, qShallow, qFoam;
    private readonly LiquidPlanes liquidPlanes = new();
    private Matrix4x4 viewProjection; // the loaded camera's, row-vector layout
    private readonly Texture2D dot;

    private Transparent[] transparent = new Transparent[256];
    private int transparentCount;

    private Vector3 camPosR, camRightR, camUpR, camForwardR;

    private struct Transparent
    {
        public ShapeKind kind;
        public Vector3 size;
        public Matrix4x4 rest;
        public EColor color;
        public EColor emission;
        public float distance;
    }

    // a cached delegate: sorting with an IComparer wraps its Compare in a new delegate on every call
    private static readonly Comparison<Transparent> BackToFront = (a, b) => b.distance.CompareTo(a.distance);

    public SceneRenderer(Texture2D softDot)
    {
        dot = softDot;

        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locSkyAmb = Raylib.GetShaderLocation(lit, "skyAmbient");
        locGroundAmb = Raylib.GetShaderLocation(lit, "groundAmbient");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locFog = Raylib.GetShaderLocation(lit, "fogColor");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
        litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit;
        // a frame's moving surfaces, a level's translucent and still ones are each a few thousand vertices: chunks of
        // 16k (more come when needed) keep the driver's copy of each small, since it is made whole; the three are
        // filled one after another, so they share one set of CPU arrays
        staging = new MeshStaging(16384);
        opaque = new MeshBatch(litMat, staging);
        translucent = new MeshBatch(litMat, staging);
        still = new MeshBatch(litMat, staging);
        emitStill = item => Emit(still, item.kind, item.size, item.rest, item.color, item.emission, item.lod);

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

    private void SetCamera(Camera cam, int canvasHeight)
    {
        pixelsPerUnit = canvasHeight / 2f / MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2);
        var t = cam.transform;
        var rot = t.rotation;
        camPosR = M(t.position);
        camForwardR = M(Vector3.Transform(Vector3.UnitZ, rot));
        camUpR = M(Vector3.Transform(Vector3.UnitY, rot));
        camRightR = M(Vector3.Transform(Vector3.UnitX, rot));
    }

    /// <summary>
    /// Before the canvas is drawn (outside any texture mode): notes which lines stand still and draws the still run
    /// into its layer when that run changed. Drawing the layer's lines every frame costs a software renderer their
    /// every vertex on the game's thread; the layer is one quad. The layer covers only the run's part of the canvas.
    /// </summary>
    public void PrepareLines(RenderScene scene, Camera cam, int canvasWidth, int canvasHeight)
    {
        if (NoStillBatch) return;
        var lines = scene.Lines;
        var t = cam.transform;
        stillLines.BeginFrame(new LineView(t.position, t.rotation, cam.fieldOfView, canvasWidth, canvasHeight));
        for (int i = 0; i < lines.Count; i++) stillLines.Observe(lines[i], LineLook.Of(lines[i]));
        bool rebuild = stillLines.EndObserving();
        if (stillLines.RunLength == 0) return;
        if (!rebuild && lineLayer.Id != 0 && layerCanvas == (canvasWidth, canvasHeight)) return;
        SetCamera(cam, canvasHeight);
        var look = Matrix4x4.CreateLookAt(camPosR, camPosR + camForwardR, camUpR);
        var toClip = look * Projection(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane);
        var rect = LayerRect.Around(lines, stillLines.RunStart, stillLines.RunStart + stillLines.RunLength, toClip, pixelsPerUnit, canvasWidth, canvasHeight);
        if (lineLayer.Id == 0 || lineLayer.Texture.Width != rect.Width || lineLayer.Texture.Height != rect.Height)
        {
            if (lineLayer.Id != 0) Raylib.UnloadRenderTexture(lineLayer);
            lineLayer = ColourTarget(rect.Width, rect.Height);
        }
        layerRect = rect;
        layerCanvas = (canvasWidth, canvasHeight);
        layerDrawnThisFrame = true;
        Raylib.BeginTextureMode(lineLayer);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        CanvasBlend.Begin(); // into a clear target this leaves colour premultiplied by coverage
        LoadCamera(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane);
        // the whole canvas's view, shifted so the layer's corner lands on the texture's (GL counts rows from the bottom)
        Rlgl.Viewport(-rect.X, -(canvasHeight - rect.Y - rect.Height), canvasWidth, canvasHeight);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        LineDrawer.Draw(lines, stillLines.RunStart, stillLines.RunStart + stillLines.RunLength, camForwardR, camRightR, camUpR);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    // a render target with a colour texture and no depth buffer (lines are drawn without one)
    private static RenderTexture2D ColourTarget(int w, int h)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        return rt;
    }

    /// <summary>Frees the line layer (a new scene has other lines).</summary>
    public void Prune()
    {
        if (lineLayer.Id != 0) Raylib.UnloadRenderTexture(lineLayer);
        lineLayer = default;
        stillLines.Invalidate();
    }

    private void DrawLines(RenderScene scene, int canvasWidth, int canvasHeight)
    {
        var lines = scene.Lines;
        int start = stillLines.RunStart, length = stillLines.RunLength;
        // a layer drawn in this frame is drawn past once more: sampling it now would make a software renderer finish
        // the layer and everything queued before it on the game's thread
        bool fresh = layerDrawnThisFrame;
        layerDrawnThisFrame = false;
        if (NoStillBatch || fresh || length == 0 || lineLayer.Id == 0 || start + length > lines.Count || layerCanvas != (canvasWidth, canvasHeight))
        {
            LineDrawer.Draw(lines, 0, lines.Count, camForwardR, camRightR, camUpR);
            return;
        }
        LineDrawer.Draw(lines, 0, start, camForwardR, camRightR, camUpR);
        Rlgl.DrawRenderBatchActive();
        // the layer is premultiplied: laid over with (1, 1 - alpha) it equals drawing its lines here one by one
        Rlgl.SetBlendFactorsSeparate(CanvasBlend.GlOne, CanvasBlend.GlOneMinusSrcAlpha, CanvasBlend.GlOne, CanvasBlend.GlOneMinusSrcAlpha, CanvasBlend.GlFuncAdd, CanvasBlend.GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        // (rlgl's matrix stack would only move its vertex transform, not the matrices a flush draws with)
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, canvasWidth, canvasHeight, 0, -1, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var tex = lineLayer.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(layerRect.X, layerRect.Y, tex.Width, tex.Height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        CanvasBlend.Begin();
        LineDrawer.Draw(lines, start + length, lines.Count, camForwardR, camRightR, camUpR);
    }

    /// <summary>
    /// Before the canvas is drawn: collects the frame's surfaces and builds the still batch again when its surfaces
    /// changed (uploaded, drawn by <see cref="Draw"/> or laid into the backdrop).
    /// </summary>
    public void PrepareSurfaces(RenderScene scene, Camera cam, int canvasHeight)
    {
        SetCamera(cam, canvasHeight);
        CollectSurfaces(scene.Shapes, scene.Models, null);
        prepared = true;
        StillChanged = false;
        if (NoStillBatch) return;
        stillShapes.BeginFrame();
        for (int i = 0; i < itemCount; i++) stillShapes.Observe(itemKeys[i].owner, itemKeys[i].part, items[i]);
        if (!stillShapes.EndObserving()) return;
        still.BeginUpload();
        stillShapes.Fill(emitStill);
        still.Flush();
        StillChanged = true;
    }

    /// <summary>What the sky and the still surfaces look like from this camera in this light (the backdrop's key).</summary>
    public BackdropView Backdrop(RenderScene scene, Camera cam, in SkyPalette sky, uint skyTexture, int canvasWidth, int canvasHeight)
    {
        var t = cam.transform;
        var sun = scene.Sun;
        var (sunDir, sunLight, ambient) = sun is null ? (Vector3.Zero, Vector3.Zero, -1f)
            : (sun.transform.forward, new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity, sun.ambientIntensity);
        return new BackdropView(skyTexture, sky, canvasWidth, canvasHeight, t.position, t.rotation, cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane,
            sunDir, sunLight, ambient);
    }

    /// <summary>The still batch alone into the current target (the backdrop, cleared and painted with the sky).</summary>
    public void DrawStill(RenderScene scene, Camera cam, in SkyPalette sky, int canvasHeight)
    {
        SetCamera(cam, canvasHeight);
        LoadCamera(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane);
        SetLighting(scene, sky);
        still.DrawAgain();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Draws the 3D scene into the current target (the canvas texture, already cleared and painted with the sky, or
    /// holding the backdrop: then <paramref name="stillInBackdrop"/> and the still batch is not drawn again).
    /// </summary>
    public void Draw(RenderScene scene, Camera cam, in SkyPalette sky, float time, int canvasWidth, int canvasHeight, bool stillInBackdrop = false)
    {
        if (!prepared) PrepareSurfaces(scene, cam, canvasHeight);
        prepared = false;
        SetCamera(cam, canvasHeight);
        LoadCamera(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane);

        SetLighting(scene, sky);
        DrawOpaque(stillInBackdrop);
        FrameProfile.End(FrameProfile.Opaque);
        DrawGrounds(scene, sky, time);
        FrameProfile.End(FrameProfile.Ground);
        DrawTransparent();
        FrameProfile.End(FrameProfile.Transparent);
        // lines and sprites have no fixed winding
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawParticles(scene);
        Rlgl.DrawRenderBatchActive();
        FrameProfile.End(FrameProfile.Particles);
        Rlgl.DisableDepthTest();
        DrawLines(scene, canvasWidth, canvasHeight);
        Rlgl.DrawRenderBatchActive();
        FrameProfile.End(FrameProfile.Lines);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    // OpenGL projection, written as the transpose of the column-vector matrix so its memory is what GL expects.
    /// <summary>Loads a perspective projection and the look from the camera fields (camPosR, camForwardR, camUpR), with depth test on.</summary>
    private void LoadCamera(float fovY, float aspect, float near, float far)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var proj = Projection(fovY, aspect, near, far);
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var look = Matrix4x4.CreateLookAt(camPosR, camPosR + camForwardR, camUpR);
        Rlgl.MultMatrixf((float*)&look);
        viewProjection = look * proj;
        Rlgl.EnableDepthTest();
    }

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

    /// <summary>
    /// The world's opaque surfaces: those unchanged for a while from the still batch (uploaded when it changes),
    /// the rest transformed into the frame's batch.
    /// </summary>
    private void DrawOpaque(bool stillInBackdrop)
    {
        if (NoStillBatch)
        {
            EmitCollected(skipStill: false);
            return;
        }
        if (!stillInBackdrop) still.DrawAgain();
        EmitCollected(skipStill: true);
    }

    // a preview's subject: everything transformed, nothing kept (it turns all the time)
    private void EmitCollected(int from, int to) => EmitCollected(from, to, skipStill: false);

    private void EmitCollected(bool skipStill) => EmitCollected(0, itemCount, skipStill);

    private void EmitCollected(int from, int to, bool skipStill)
    {
        opaque.Begin();
        for (int i = from; i < to; i++)
        {
            if (skipStill && stillShapes.InBatch(itemKeys[i].owner, itemKeys[i].part)) continue;
            ref var it = ref items[i];
            Emit(opaque, it.kind, it.size, it.rest, it.color, it.emission, it.lod);
        }
        opaque.Flush();
    }

    // post: a preview's change of frame (world to the preview's stage); null takes the world as it is
    private void CollectSurfaces(IReadOnlyList<ShapeRenderer> shapes, IReadOnlyList<ModelRenderer> models, Matrix4x4? post)
    {
        transparentCount = 0;
        itemCount = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.material is not { } m) continue;
            var tr = s.transform;
            var rest = Matrix4x4.CreateFromQuaternion(s.localRotation) * Matrix4x4.CreateTranslation(s.offset)
                     * Matrix4x4.CreateScale(tr.lossyScale) * Matrix4x4.CreateFromQuaternion(tr.rotation) * Matrix4x4.CreateTranslation(tr.position);
            if (post is { } q) rest *= q;
            Collect(s, -1, s.shape, s.size, rest, m.color, m.emission);
        }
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
                // a preview shows its subject whole, also the variants that are not in play
                if (post is null && part.bone is not null && !part.bone.gameObject.activeInHierarchy) continue;
                var rest = Matrix4x4.CreateFromQuaternion(part.rotation) * Matrix4x4.CreateTranslation(part.position)
                         * Matrix4x4.CreateScale(bone.lossyScale) * Matrix4x4.CreateFromQuaternion(bone.rotation) * Matrix4x4.CreateTranslation(bone.position);
                if (post is { } q) rest *= q;
                Collect(mr, p, part.shape, part.size, rest, m.color, m.emission);
            }
        }
    }

    // an opaque surface goes to the list of this frame; a translucent one to the sorted draw after the grounds
    private void Collect(object owner, int part, ShapeKind kind, Vector3 size, in Matrix4x4 rest, EColor color, EColor emission)
    {
        if (color.a <= 0.001f) return;
        if (color.a < 0.995f)
        {
            Shape(kind, size, rest, color, emission);
            return;
        }
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref itemKeys, itemKeys.Length * 2);
        }
        items[itemCount] = new OpaqueItem
        {
            kind = kind, size = size, rest = rest, color = color, emission = emission,
            lod = Level(kind, size, rest),
        };
        itemKeys[itemCount++] = (owner, part);
    }

    /// <summary>
    /// Draws a preview's subject (its shapes and models, taken whole) into the current target with the preview's own
    /// camera: the subject turned by <paramref name="angle"/> degrees about its up axis, lit like the level.
    /// </summary>
    /// <param name="half">The whole subject; the first half of its opaque surfaces; or the rest with the translucent ones
    /// (drawn a frame after the first half into the same target, its depth kept).</param>
    public void DrawPreview(RenderScene scene, ModelView view, IReadOnlyList<ShapeRenderer> shapes, IReadOnlyList<ModelRenderer> models,
        float angle, float aspect, int pixelHeight, in SkyPalette sky, PictureHalf half = PictureHalf.Whole)
    {
        var subject = view.subject!.transform;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(subject.rotation) * Matrix4x4.CreateTranslation(subject.position), out var toLocal);
        var post = toLocal * Matrix4x4.CreateRotationY(angle * MathUtil.Deg2Rad);

        pixelsPerUnit = pixelHeight / 2f / MathF.Tan(view.fieldOfView * MathUtil.Deg2Rad / 2);
        float pitch = view.pitch * MathUtil.Deg2Rad;
        var eye = view.focus + new Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch)) * view.distance;
        camPosR = M(eye);
        camForwardR = Vector3.Normalize(M(view.focus) - camPosR);
        camRightR = Vector3.Normalize(Vector3.Cross(camForwardR, Vector3.UnitY));
        camUpR = Vector3.Cross(camRightR, camForwardR);

        LoadCamera(view.fieldOfView, aspect, 0.1f, 100f);
        SetLighting(scene, sky);
        prepared = false; // the level's surfaces are collected again for the canvas
        CollectSurfaces(shapes, models, post);
        int split = half == PictureHalf.Whole ? itemCount : HalfOfVertices();
        if (half == PictureHalf.Second) EmitCollected(split, itemCount);
        else EmitCollected(0, split);
        if (half == PictureHalf.First) transparentCount = 0; // translucent surfaces go over every opaque one, so with the second half
        DrawTransparent();
        Raylib.EndMode3D();
    }

    // the first item from which the collected surfaces have about half of their vertices behind them
    private int HalfOfVertices()
    {
        int total = 0;
        for (int i = 0; i < itemCount; i++) total += VerticesOf(items[i]);
        int sum = 0;
        for (int i = 0; i < itemCount; i++)
        {
            sum += VerticesOf(items[i]);
            if (sum * 2 >= total) return i + 1;
        }
        return itemCount;
    }

    // (a capsule or ring counted as the sphere of its detail: only the balance of the halves depends on it)
    private int VerticesOf(in OpaqueItem it) => it.kind switch
    {
        ShapeKind.Box => cube.vertexCount,
        ShapeKind.Plane => plane.vertexCount,
        ShapeKind.Cylinder => cylinders[it.lod].vertexCount,
        ShapeKind.Cone => cones[it.lod].vertexCount,
        _ => spheres[it.lod].vertexCount,
    };

    private void Shape(ShapeKind kind, Vector3 size, in Matrix4x4 rest, EColor color, EColor emission)
    {
        if (color.a <= 0.001f) return;
        if (color.a < 0.995f)
        {
            if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
            var centre = M(Vector3.Transform(Vector3.Zero, rest));
            transparent[transparentCount++] = new Transparent
            {
                kind = kind, size = size, rest = rest, color = color, emission = emission,
                distance = Vector3.DistanceSquared(centre, camPosR),
            };
            return;
        }
        Emit(opaque, kind, size, rest, color, emission);
    }

    private void Emit(MeshBatch batch, ShapeKind kind, Vector3 size, in Matrix4x4 rest, EColor color, EColor emission)
        => Emit(batch, kind, size, rest, color, emission, Level(kind, size, rest));

    private void Emit(MeshBatch batch, ShapeKind kind, Vector3 size, in Matrix4x4 rest, EColor color, EColor emission, int lod)
    {
        Geometry g;
        Matrix4x4 local;
        switch (kind)
        {
            case ShapeKind.Box: g = cube; local = Matrix4x4.CreateScale(size); break;
            case ShapeKind.Sphere: g = spheres[lod]; local = Matrix4x4.CreateScale(size); break;
            case ShapeKind.Plane: g = plane; local = Matrix4x4.CreateScale(size.X, 1, size.Z); break;
            case ShapeKind.Cylinder: g = cylinders[lod]; local = Matrix4x4.CreateScale(size); break;
            case ShapeKind.Cone: g = cones[lod]; local = Matrix4x4.CreateScale(size); break;
            case ShapeKind.Capsule: g = rounds.Get(kind, size, lod); local = Matrix4x4.Identity; break;
            case ShapeKind.Torus: g = rounds.Get(kind, size, lod); local = Matrix4x4.Identity; break;
            default: return;
        }
        var model = MirrorZ * local * rest * MirrorZ;
        batch.Add(g, model, ToRl(color), new Vector3(emission.r, emission.g, emission.b));
    }

    // how finely to build a round shape: by the radius of its round outline as seen from the camera
    private int Level(ShapeKind kind, Vector3 size, in Matrix4x4 rest)
    {
        if (kind is ShapeKind.Box or ShapeKind.Plane) return 0;
        float depth = Vector3.Dot(M(rest.Translation) - camPosR, camForwardR);
        if (depth < 0.5f) return Shapes.Detail.Length - 1;
        return Shapes.LevelFor(Shapes.OutlineRadius(kind, size, rest) / depth * pixelsPerUnit * WindowPixelsPerCanvasPixel);
    }

    private void DrawTransparent()
    {
        if (transparentCount == 0) return;
        transparent.AsSpan(0, transparentCount).Sort(BackToFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        translucent.Begin();
        for (int i = 0; i < transparentCount; i++)
        {
            ref var tr = ref transparent[i];
            Emit(translucent, tr.kind, tr.size, tr.rest, tr.color, tr.emission);
        }
        translucent.Flush();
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
            var p = g.transform.position;
            var model = MirrorZ * Matrix4x4.CreateTranslation(p.X, g.surfaceY, p.Z) * MirrorZ;
            var (deep, shallow, foam) = g.kind switch
            {
                GroundKind.GreenPoison => (new Vector3(0.12f, 0.02f, 0.16f), new Vector3(0.34f, 0.08f, 0.40f), new Vector3(0.55f, 1f, 0.08f)), // violet murk with acid-green bubbles: toxic, never a lawn
                GroundKind.Lava => (new Vector3(0.42f, 0.04f, 0.02f), new Vector3(1f, 0.42f, 0.05f), new Vector3(1f, 0.92f, 0.45f)),
                _ => (new Vector3(0.04f, 0.36f, 0.70f), new Vector3(0.30f, 0.75f, 0.98f), new Vector3(0.9f, 0.97f, 1f)),
            };
            float kind = (float)(int)g.kind;
            float wave = g.kind == GroundKind.Lava ? g.waveHeight * 0.5f : g.waveHeight;
            var mesh = liquidPlanes.Get(key, model * viewProjection, wave);
            if (mesh.TriangleCount == 0) continue;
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
        liquidPlanes.Dispose();
        if (lineLayer.Id != 0) Raylib.UnloadRenderTexture(lineLayer);
        opaque.Dispose();
        translucent.Dispose();
        still.Dispose();
        staging.Dispose();
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(liquid);
    }
}

/// <summary>Blending for drawing into the canvas texture: colour by alpha, alpha accumulated, so translucent things do not darken it.</summary>
internal static class CanvasBlend
{
    public const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }
}
