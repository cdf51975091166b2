using Hangline.Engine;
using Raylib_cs;

namespace Hangline.App.Render;

/// <summary>
/// The interface's 3D previews: each shown <see cref="ModelView"/> gets a texture of its size, into which its
/// subject is drawn with the view's own camera before the canvas is drawn. A still view is drawn once.
/// </summary>
internal sealed class PreviewRenderer : IDisposable
{
    private sealed class Slot
    {
        public RenderTexture2D Target;
        public int Width, Height;
        public GameObject? Subject;
        public readonly List<ShapeRenderer> Shapes = new();
        public readonly List<ModelRenderer> Models = new();
        public bool Drawn;
    }

    private readonly Dictionary<ModelView, Slot> slots = new();
    private readonly List<ModelView> gone = new();

    /// <summary>Draws every shown preview into its texture (call outside any other texture mode).</summary>
    public void RenderAll(RenderScene rs, SceneRenderer scene, in SkyPalette sky, float pixelsPerCanvasUnit, double time)
    {
        var views = rs.Views;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (view.subject is not { } subject || !EngineObject.IsAlive(subject) || !view.isActiveAndEnabled) continue;
            var rect = view.rectTransform.placement.rect;
            int w = Math.Clamp((int)(rect.width * pixelsPerCanvasUnit), 8, 1024);
            int h = Math.Clamp((int)(rect.height * pixelsPerCanvasUnit), 8, 1024);
            if (!slots.TryGetValue(view, out var slot))
            {
                slot = new Slot();
                slots[view] = slot;
            }

            if (slot.Width != w || slot.Height != h)
            {
                if (slot.Target.Id != 0) Raylib.UnloadRenderTexture(slot.Target);
                slot.Target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(slot.Target.Texture, TextureFilter.Bilinear);
                slot.Width = w;
                slot.Height = h;
                slot.Drawn = false;
            }

            if (slot.Subject != subject)
            {
                // taken once per subject: the renderers under it, shown or not
                slot.Subject = subject;
                slot.Shapes.Clear();
                slot.Models.Clear();
                slot.Shapes.AddRange(subject.GetComponentsInChildren<ShapeRenderer>(true));
                slot.Models.AddRange(subject.GetComponentsInChildren<ModelRenderer>(true));
                slot.Drawn = false;
            }

            if (slot.Drawn && view.turnSpeed == 0) continue;
            Raylib.BeginTextureMode(slot.Target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            CanvasBlend.Begin();
            scene.DrawPreview(rs, view, slot.Shapes, slot.Models, view.AngleAt(time), (float)w / h, h, sky);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            slot.Drawn = true;
        }
    }

    /// <summary>The texture of a preview drawn this frame, if it has one.</summary>
    public bool TryGet(ModelView view, out Texture2D texture)
    {
        if (slots.TryGetValue(view, out var slot) && slot.Target.Id != 0 && slot.Drawn && view.subject is not null)
        {
            texture = slot.Target.Texture;
            return true;
        }

        texture = default;
        return false;
    }

    /// <summary>Frees the textures of previews that no longer exist (after a scene load).</summary>
    public void Prune()
    {
        gone.Clear();
        foreach (var view in slots.Keys)
            if (!EngineObject.IsAlive(view)) gone.Add(view);
        foreach (var view in gone)
        {
            if (slots[view].Target.Id != 0) Raylib.UnloadRenderTexture(slots[view].Target);
            slots.Remove(view);
        }
    }

    public void Dispose()
    {
        foreach (var s in slots.Values)
            if (s.Target.Id != 0) Raylib.UnloadRenderTexture(s.Target);
        slots.Clear();
    }
}
