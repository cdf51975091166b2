using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hangline.App.Render;

/// <summary>Everything the backdrop's pixels depend on besides the still surfaces themselves.</summary>
internal readonly record struct BackdropView(
    uint SkyTexture, SkyPalette Palette, int Width, int Height,
    Vector3 CameraPosition, Quaternion CameraRotation, float FieldOfView, float Aspect, float Near, float Far,
    Vector3 LightDirection, Vector3 LightColour, float Ambient);

internal enum BackdropStep
{
    /// <summary>Sky and still surfaces are drawn into the canvas as they are.</summary>
    Direct,

    /// <summary>As <see cref="Direct"/>, and drawn into the backdrop too (shown from the next frame).</summary>
    Build,

    /// <summary>The backdrop is laid into the canvas, colour and depth, in place of the sky and the still surfaces.</summary>
    Use,
}

/// <summary>
/// When the sky and the still surfaces may be drawn once and laid into the canvas every frame after. They count
/// once the view, the light and the still batch have stayed the same for a while (a camera that moves, or surfaces
/// settling into the batch, keep them drawn directly), and a backdrop drawn in a frame is only shown from the next
/// one (sampling it at once would make a software renderer finish it on the game's thread).
/// </summary>
internal sealed class BackdropSchedule
{
    /// <summary>
    /// Frames the view and the still batch must stay the same before the backdrop is drawn. Drawing it costs about
    /// what two frames save, and surfaces settling into the batch change it every half second at most, so a few
    /// frames are enough to tell a still view from a moving one.
    /// </summary>
    public const int SettleFrames = 4;

    private BackdropView? last;
    private int unchanged;

    /// <summary>Whether the backdrop holds the current view (drawn in an earlier frame or in this one).</summary>
    public bool Built { get; private set; }

    public BackdropStep Next(in BackdropView view, bool stillChanged, bool hasStill)
    {
        if (stillChanged || !hasStill || last != view)
        {
            last = view;
            unchanged = 0;
            Built = false;
            return BackdropStep.Direct;
        }
        if (Built) return BackdropStep.Use;
        if (++unchanged < SettleFrames) return BackdropStep.Direct;
        Built = true;
        return BackdropStep.Build;
    }

    /// <summary>Forgets the view (a new scene, a lost target): the backdrop is drawn again once things settle.</summary>
    public void Invalidate()
    {
        last = null;
        unchanged = 0;
        Built = false;
    }
}

/// <summary>
/// The sky and the level's still surfaces drawn once into a colour and depth target the canvas's size, and laid into
/// the canvas every frame by one quad that copies both: the moving surfaces, the liquid, lines and particles then
/// draw over and behind it exactly as they would over the surfaces themselves. A software renderer shades every
/// vertex of every draw on the game's thread; the quad's per-pixel copy runs on its rasteriser threads.
/// </summary>
internal sealed unsafe partial class StillBackdrop : IDisposable
{
    private readonly BackdropSchedule schedule = new();
    private RenderTexture2D target;
    private Shader copy;
    private int locDepth = -1;
    private bool unavailable; // the driver could not make a depth texture target: everything draws directly

    public BackdropStep Next(in BackdropView view, bool stillChanged, bool hasStill)
    {
        if (unavailable) return BackdropStep.Direct;
        var step = schedule.Next(view, stillChanged, hasStill);
        if (step == BackdropStep.Build && !Ensure(view.Width, view.Height))
        {
            schedule.Invalidate();
            return BackdropStep.Direct;
        }
        return step;
    }

    public void Invalidate() => schedule.Invalidate();

    /// <summary>Frees the backdrop (drawn again when it is next wanted).</summary>
    public void Release()
    {
        schedule.Invalidate();
        Free();
    }

    /// <summary>
    /// A canvas of a new size was made: a backdrop in use is made at that size now too (making a target costs a
    /// few milliseconds, which this frame pays already), to be drawn once the view settles.
    /// </summary>
    public void Resize(int width, int height)
    {
        schedule.Invalidate();
        if (target.Id != 0 && !unavailable) Ensure(width, height);
    }

    /// <summary>Starts drawing into the backdrop (ended with <see cref="EndBuild"/>).</summary>
    public void BeginBuild() => Raylib.BeginTextureMode(target);

    public static void EndBuild() => Raylib.EndTextureMode();

    /// <summary>Lays the backdrop into the current target (the canvas, just cleared): colour and depth, pixel for pixel.</summary>
    public void Restore(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest(); // against the cleared depth every stored value passes (less or equal)
        Raylib.BeginShaderMode(copy);
        Raylib.SetShaderValueTexture(copy, locDepth, target.Depth);
        var tex = target.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    private bool Ensure(int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return true;
        Free();
        if (copy.Id == 0)
        {
            copy = Raylib.LoadShaderFromMemory(Shaders.CopyVertex, Shaders.CopyWithDepthFragment);
            locDepth = Raylib.GetShaderLocation(copy, "depthTexture");
        }
        uint fbo = Rlgl.LoadFramebuffer();
        var rt = new RenderTexture2D { Id = fbo };
        Rlgl.EnableFramebuffer(fbo);
        rt.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        rt.Depth = new Texture2D { Id = FloatDepthTexture(w, h), Width = w, Height = h, Mipmaps = 1 };
        Rlgl.FramebufferAttach(fbo, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = copy.Id != 0 && locDepth >= 0 && rt.Depth.Id != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        target = rt;
        if (complete) return true;
        Free();
        unavailable = true;
        return false;
    }

    // Depth kept as the floats the rasteriser computed: laid back through the shader's float depth output they become
    // the canvas's depth values exactly as if the surfaces had been drawn there (a 32-bit fixed-point depth texture
    // would lose its low bits in the shader's float and flip a few pixels where surfaces meet)
    private static uint FloatDepthTexture(int w, int h)
    {
        const int Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;
        const int DepthComponent32F = 0x8CAC, DepthComponent = 0x1902, Float = 0x1406;
        try
        {
            uint id = 0;
            glGenTextures(1, &id);
            if (id == 0) return 0;
            glBindTexture(Texture2D, id);
            glTexParameteri(Texture2D, MinFilter, Nearest);
            glTexParameteri(Texture2D, MagFilter, Nearest);
            glTexParameteri(Texture2D, WrapS, ClampToEdge);
            glTexParameteri(Texture2D, WrapT, ClampToEdge);
            glTexImage2D(Texture2D, 0, DepthComponent32F, w, h, 0, DepthComponent, Float, null);
            glBindTexture(Texture2D, 0);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; } // not a libGL desktop: no backdrop
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glGenTextures(int n, uint* textures);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    private void Free()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose()
    {
        Free();
        if (copy.Id != 0) Raylib.UnloadShader(copy);
        copy = default;
    }
}
