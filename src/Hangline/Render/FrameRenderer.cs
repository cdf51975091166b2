using System.Numerics;
using Hangline.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Hangline.App.Render;

/// <summary>
/// One frame of the game into the canvas texture (sky, 3D scene, lines, particles, interface), then the texture
/// letterboxed into the window. The texture is sized to the letterbox in real pixels times the supersampling.
/// </summary>
internal sealed unsafe class FrameRenderer : IDisposable
{
    private RenderTexture2D target;
    private int width, height;
    private readonly SpriteTextures sprites = new();
    private readonly TextRenderer texts;
    private SceneRenderer? scene; // made when the first 3D thing shows (the loading screen has none)
    private readonly UiRenderer ui;
    private readonly PreviewRenderer previews = new();
    private readonly Dictionary<SkyLook, Texture2D> skies = new();
    private readonly SupersampleGovernor governor;
    private readonly AdOverlayRenderer adOverlay;
    private readonly StillBackdrop backdrop = new();

    // The backdrop saves a software renderer the still surfaces' vertices; such a renderer is what holds the canvas at
    // 1x. A canvas the governor lets grow has time to spare, and the backdrop's two canvas-sized textures would cost
    // 9 MB at 1.5x and 17 MB at 2x (4 MB at 1x).
    private const float MostBackdropSupersample = 1f;
    private int rendered;

    /// <param name="supersample">Canvas pixels per window pixel; with <paramref name="adaptive"/>, the most it may use.</param>
    /// <param name="atlases">The first frame's glyphs, rasterised while the window opened.</param>
    public FrameRenderer(float supersample, bool adaptive, Task<PreparedAtlases>? atlases = null)
    {
        governor = new SupersampleGovernor(supersample, adaptive);
        texts = new TextRenderer(atlases);
        ui = new UiRenderer(sprites, texts, previews);
        adOverlay = new AdOverlayRenderer(texts);
    }

    public string FontName => texts.FontName;
    public int Width => width;
    public int Height => height;
    public float Supersample => governor.Current;

    /// <summary>3D previews drawn into their textures in the last frame.</summary>
    public int PreviewsDrawn { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesRendered => rendered;

    private SceneRenderer Scene => scene ??= new SceneRenderer(sprites.Get(SpriteNames.Glow, new Vector2(256, 256))) { WindowPixelsPerCanvasPixel = windowPerCanvas };
    private float windowPerCanvas = 1f; // window pixels per canvas pixel (1 / the supersampling)

    /// <summary>The interface's bold face (the contact sheet writes its captions with it).</summary>
    public Raylib_cs.Font LabelFont => texts.BoldFont;

    /// <summary>Off while the level editor shows a level: its panels draw instead of the game's interface.</summary>
    public bool DrawInterface { get; set; } = true;

    /// <summary>Lets the supersampling follow the frame times (no effect when fixed).</summary>
    public void Record(double workMs, double budgetMs) => governor.Record(workMs, budgetMs);

    /// <summary>Forgets cached texts and preview textures of destroyed components and returns freed managed and native memory (after a scene load).</summary>
    public void Prune()
    {
        governor.SceneChanged();
        backdrop.Invalidate();
        texts.Prune();
        previews.Prune();
        scene?.Prune();
        // the old scene's objects are garbage now: collect them and give the collector's spare memory back too
        // (the heap is a few MB, so this costs a few ms at a moment the player sees a new level appear)
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    private void EnsureTarget(float pixelHeight)
    {
        int k = Math.Clamp((int)MathF.Round(pixelHeight * governor.Current / 16f), 20, 240);
        int w = 9 * k, h = 16 * k;
        if (w == width && h == height && target.Id != 0) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        width = w;
        height = h;
        if (governor.Current <= MostBackdropSupersample) backdrop.Resize(w, h);
        else backdrop.Release();
    }

    /// <summary>Draws the game's current picture into the canvas texture.</summary>
    public void Render(GameContext ctx, float letterboxPixelHeight)
    {
        // the first frame paints only what it shows; the rest of the sprites follow once it is on screen
        if (++rendered == 2)
        {
            sprites.PaintRestInBackground();
            texts.Widen();
        }
        sprites.UploadPainted(2);
        texts.Maintain();
        EnsureTarget(letterboxPixelHeight);
        windowPerCanvas = letterboxPixelHeight / height;
        if (scene is not null) scene.WindowPixelsPerCanvasPixel = windowPerCanvas;
        using var _ = ctx.Enter();
        var rs = RenderScene.For(ctx);
        var cam = rs.MainCamera;
        var sky = rs.Sky;
        var palette = sky is not null ? SkyPalette.For(sky.look) : SkyPalette.Plain(cam?.backgroundColor ?? new Engine.Color(0.3f, 0.6f, 0.9f));
        float time = (float)ctx.Time.timeAsDouble;
        FrameProfile.End(FrameProfile.Prepare);

        PreviewsDrawn = 0;
        if (rs.Views.Count > 0)
        {
            previews.RenderAll(rs, Scene, palette, height / Canvas.ReferenceHeight, ctx.Time.timeAsDouble);
            PreviewsDrawn = previews.DrawnLastFrame;
        }
        FrameProfile.End(FrameProfile.Previews);
        bool draw3D = cam is not null && Has3D(rs);
        var step = BackdropStep.Direct;
        bool backdropWanted = governor.Current <= MostBackdropSupersample;
        if (!backdropWanted) backdrop.Release();
        if (draw3D)
        {
            Scene.PrepareSurfaces(rs, cam!, height);
            if (backdropWanted) step = backdrop.Next(Scene.Backdrop(rs, cam!, palette, sky is not null ? Sky(sky.look).Id : 0, width, height), Scene.StillChanged, Scene.HasStill);
            Scene.PrepareLines(rs, cam!, width, height);
        }
        else backdrop.Invalidate();
        if (step == BackdropStep.Build)
        {
            backdrop.BeginBuild();
            DrawSky(sky, palette);
            CanvasBlend.Begin();
            Scene.DrawStill(rs, cam!, palette, height);
            Raylib.EndBlendMode();
            StillBackdrop.EndBuild();
        }
        FrameProfile.End(FrameProfile.Layer);
        Raylib.BeginTextureMode(target);
        if (step == BackdropStep.Use)
        {
            Raylib.ClearBackground(Color.Black); // the depth; every colour is the backdrop's
            backdrop.Restore(width, height);
        }
        else DrawSky(sky, palette);
        CanvasBlend.Begin();
        FrameProfile.End(FrameProfile.SkySection);
        if (draw3D)
        {
            Scene.Draw(rs, cam!, palette, time, width, height, stillInBackdrop: step == BackdropStep.Use);
            CanvasBlend.Begin();
        }
        var events = ctx.Services.Get<EventSystem>();
        if (DrawInterface && events is not null) ui.Draw(events, height / Canvas.ReferenceHeight);
        adOverlay.Draw(ctx.Services.Get<Engine.Sdk.IAdOverlay>(), width, height, time);
        FrameProfile.End(FrameProfile.Ui);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    // the sky's colour, then its picture over the whole target (the canvas or the backdrop)
    private void DrawSky(SkyDescriptor? sky, in SkyPalette palette)
    {
        Raylib.ClearBackground(SceneRenderer.ToRl(new Engine.Color(palette.top.X, palette.top.Y, palette.top.Z)));
        if (sky is null) return;
        // the sky covers the target and is opaque: blending it would only read every pixel back for nothing
        var tex = Sky(sky.look);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // a camera over an empty world (the loading screen's) draws nothing, and needs no shaders made for it
    private static bool Has3D(RenderScene rs)
        => rs.Shapes.Count + rs.Models.Count + rs.Lines.Count + rs.ParticleSystems.Count + rs.Grounds.Count > 0;

    /// <summary>The canvas texture letterboxed into the window (logical window units).</summary>
    public void Present(in Letterbox box)
    {
        Raylib.ClearBackground(new Color(18, 20, 28, 255));
        var size = box.Size;
        Rlgl.DisableColorBlend(); // the canvas is opaque
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(box.offsetX, box.offsetY, size.X, size.Y), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private Texture2D Sky(SkyLook look)
    {
        if (!skies.TryGetValue(look, out var t))
        {
            // a session visits every look; two at a time is enough to switch back and forth without repainting
            if (skies.Count >= 2)
            {
                foreach (var old in skies.Values) Raylib.UnloadTexture(old);
                skies.Clear();
            }
            t = SpriteTextures.Upload(SkyPainter.Paint(look), mipmaps: false);
            skies[look] = t;
        }
        return t;
    }

    /// <summary>Saves the canvas texture as a PNG; false with a reason when it is blank or cannot be written.</summary>
    public bool Export(string path, out string problem)
    {
        var img = Capture();
        try { return Save(img, path, out problem); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The canvas as an image, top row first; the caller unloads it.</summary>
    public Image Capture()
    {
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        return img;
    }

    /// <summary>Writes a picture as a PNG; false with a reason when it is blank or cannot be written.</summary>
    public static bool Save(Image img, string path, out string problem)
    {
        var colors = Raylib.LoadImageColors(img);
        int n = img.Width * img.Height;
        var first = colors[0];
        int differing = 0;
        long sum = 0;
        for (int i = 0; i < n; i += 7)
        {
            var c = colors[i];
            if (Math.Abs(c.R - first.R) + Math.Abs(c.G - first.G) + Math.Abs(c.B - first.B) > 12) differing++;
            sum += c.R + c.G + c.B;
        }
        Raylib.UnloadImageColors(colors);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        bool written = Raylib.ExportImage(img, path);
        problem = "";
        if (!written) { problem = $"could not write {path}"; return false; }
        if (differing < n / 7 / 100) { problem = $"the picture is blank (one colour, {first.R},{first.G},{first.B})"; return false; }
        if (sum == 0) { problem = "the picture is black"; return false; }
        return true;
    }

    public void Dispose()
    {
        foreach (var t in skies.Values) Raylib.UnloadTexture(t);
        previews.Dispose();
        backdrop.Dispose();
        scene?.Dispose();
        ui.Dispose();
        texts.Dispose();
        sprites.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
    }
}
