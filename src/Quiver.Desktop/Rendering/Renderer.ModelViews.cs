using System.Numerics;
using Quiver.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Models shown inside UI elements (<see cref="ModelView"/>): each visible one is drawn with the world's
/// lit shader into a texture of its own, twice the element's pixel size for smooth edges, before the
/// overlay pass; the overlay pass then lays the texture into the element's rectangle.
/// </summary>
public sealed unsafe partial class Renderer
{
    private readonly ModelViewTargets modelViews = new();

    private void DrawModelViews(int w, int h)
    {
        ui.modelViews ??= modelViews;
        modelViews.BeginFrame();
        var objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            var view = go.GetComponent<ModelView>();
            if (view == null || !view.enabled || view.model == null || view.model.IsDestroyed || !go.activeInHierarchy) continue;
            var canvas = go.GetComponentInParent<Canvas>();
            if (canvas == null || !canvas.isActiveAndEnabled || canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var screen = UILayout.ScreenRect(rt);
            if (!VisibleThroughMasks(rt, screen, w, h)) continue;
            DrawModelView(view, screen);
        }
        modelViews.EndFrame();
    }

    /// <summary>Whether any of the element shows through the windows (scroll views) it sits in and the screen.</summary>
    private static bool VisibleThroughMasks(RectTransform rt, Rect screen, int w, int h)
    {
        float x0 = MathF.Max(0, screen.x), y0 = MathF.Max(0, screen.y);
        float x1 = MathF.Min(w, screen.xMax), y1 = MathF.Min(h, screen.yMax);
        for (var t = rt.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask>() is not { enabled: true }) continue;
            var mrt = t.gameObject.GetComponent<RectTransform>();
            if (mrt == null) continue;
            var m = UILayout.ScreenRect(mrt);
            x0 = MathF.Max(x0, m.x); y0 = MathF.Max(y0, m.y);
            x1 = MathF.Min(x1, m.xMax); y1 = MathF.Min(y1, m.yMax);
        }
        return x1 - x0 >= 1f && y1 - y0 >= 1f;
    }

    private void DrawModelView(ModelView view, Rect screen)
    {
        var target = modelViews.Target(view, screen.width, screen.height);
        int tw = target.Texture.Width, th = target.Texture.Height;
        Raylib.BeginTextureMode(target);
        inTexture = true;
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));

        var eye = view.CameraPosition;
        var at = view.Target;
        float fov = Math.Clamp(view.fieldOfView, 5f, 120f);
        var fwd = Vector3.Normalize(at - eye);
        SetVec3(lit, locLightDir, Vector3.Normalize(view.lightDirection));
        SetVec3(lit, locLightColor, Rgb(view.lightColor));
        SetVec3(lit, locAmbient, Rgb(view.ambient));
        SetVec3(lit, locViewPos, eye);
        Raylib.SetShaderValue(lit, locFogDensity, 0f, ShaderUniformDataType.Float);
        camPos = eye; camFwd = fwd;
        pixelsPerUnitAtOne = th * 0.5f / MathF.Tan(fov * MathF.PI / 360f);

        Rlgl.SetClipPlanes(0.05, 100.0);
        Raylib.BeginMode3D(new Camera3D(eye, at, Vector3.UnitY, fov, CameraProjection.Perspective));
        in3D = true;
        DrawModelTree(view.model!, root: true);
        Raylib.EndMode3D();
        in3D = false;
        Rlgl.SetClipPlanes(0.01, 1000.0);
        Raylib.EndTextureMode();
        inTexture = false;
        _ = tw;
    }

    // The model's root is kept switched off so the world view leaves it out; below it the usual flags hold.
    private void DrawModelTree(GameObject go, bool root)
    {
        if (!root && !go.activeSelf) return;
        var mr = go.GetComponent<MeshRenderer>();
        if (mr != null && mr.enabled) DrawRenderer(mr);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) DrawModelTree(children[i].gameObject, false);
    }
}

/// <summary>One render texture per shown model view, grown as its element grows, let go once unused for a while.</summary>
internal sealed class ModelViewTargets
{
    private const int Supersample = 2, MaxSide = 1280, KeepFrames = 120;
    private readonly Dictionary<ModelView, (RenderTexture2D target, int lastUsed)> targets = new();
    private readonly List<ModelView> stale = new();
    private int frame;

    public void BeginFrame() => frame++;

    public RenderTexture2D Target(ModelView view, float width, float height)
    {
        float k = Supersample;
        float longest = MathF.Max(width, height) * k;
        if (longest > MaxSide) k *= MaxSide / longest;
        int w = Math.Max(8, (int)MathF.Ceiling(width * k)), h = Math.Max(8, (int)MathF.Ceiling(height * k));
        if (targets.TryGetValue(view, out var entry) && entry.target.Texture.Width == w && entry.target.Texture.Height == h)
        {
            targets[view] = (entry.target, frame);
            return entry.target;
        }
        if (entry.target.Id != 0) Raylib.UnloadRenderTexture(entry.target);
        var made = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        targets[view] = (made, frame);
        return made;
    }

    /// <summary>The texture drawn for a view this frame, if any.</summary>
    public bool TryGet(ModelView view, out Texture2D texture)
    {
        if (targets.TryGetValue(view, out var entry) && entry.lastUsed == frame)
        {
            texture = entry.target.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    public void EndFrame()
    {
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (view, entry) in targets)
            if (frame - entry.lastUsed > KeepFrames || view.IsDestroyed) stale.Add(view);
        foreach (var view in stale)
        {
            Raylib.UnloadRenderTexture(targets[view].target);
            targets.Remove(view);
        }
    }
}
