using System.Numerics;
using System.Runtime.InteropServices;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Models shown inside UI elements (<see cref="ModelView"/>): when the overlay pass reaches such an
/// element it draws the model straight into the element's rectangle with the world's lit shader and a
/// camera of the element's own, then carries on with the 2D pass. Drawing in place rather than through a
/// texture keeps the window's multisampling and costs no framebuffer switch.
/// </summary>
public sealed unsafe partial class Renderer
{
    private Action<ModelView, Rectangle, Rectangle>? modelViewHook;

    private void PrepareModelViews() => ui.drawModelView ??= modelViewHook ??= DrawModelView;

    /// <param name="area">The element's rectangle in window pixels (origin top left).</param>
    /// <param name="clip">The part of the window the element may draw in (its scroll views' windows).</param>
    private void DrawModelView(ModelView view, Rectangle area, Rectangle clip)
    {
        if (view.model == null || view.model.IsDestroyed) return;
        float x0 = MathF.Max(area.X, clip.X), y0 = MathF.Max(area.Y, clip.Y);
        float x1 = MathF.Min(area.X + area.Width, clip.X + clip.Width), y1 = MathF.Min(area.Y + area.Height, clip.Y + clip.Height);
        if (x1 - x0 < 1f || y1 - y0 < 1f || area.Width < 1f || area.Height < 1f) return;
        MakeShaders();

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        float kx = Raylib.GetRenderWidth() / (float)sw, ky = Raylib.GetRenderHeight() / (float)sh;

        // Only this element's pixels: its depth is cleared so the model sorts itself and nothing else.
        Raylib.BeginScissorMode((int)x0, (int)y0, (int)MathF.Ceiling(x1 - x0), (int)MathF.Ceiling(y1 - y0));
        ModelViewGl.ClearDepth();
        Rlgl.Viewport((int)(area.X * kx), (int)((sh - area.Y - area.Height) * ky), (int)(area.Width * kx), (int)(area.Height * ky));

        var eye = view.CameraPosition;
        var at = view.Target;
        float fov = Math.Clamp(view.fieldOfView, 5f, 120f);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, area.Width / area.Height, 0.05f, 100f);
        var look = Matrix4x4.CreateLookAt(eye, at, Vector3.UnitY);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(look));

        foreach (var program in programs)
            program.SetView(Vector3.Normalize(view.lightDirection), Rgb(view.lightColor), Rgb(view.ambient), eye, Vector3.Zero, 0f, 0f);
        camPos = eye;
        camFwd = Vector3.Normalize(at - eye);
        pixelsPerUnitAtOne = area.Height * 0.5f / MathF.Tan(fov * MathF.PI / 360f);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        DrawModelTree(view.model, root: true);
        LitDraw.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Raylib.EndScissorMode();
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

/// <summary>Clears only the depth buffer (inside the scissor box), through the entry point raylib loaded.</summary>
internal static unsafe class ModelViewGl
{
    private const uint DepthBufferBit = 0x100;
    private static delegate* unmanaged<uint, void> clear;
    private static bool resolved;

    /// <returns>Whether it could (false when raylib does not export the entry point).</returns>
    public static bool ClearDepth()
    {
        if (!resolved)
        {
            resolved = true;
            try
            {
                if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                    && NativeLibrary.TryGetExport(lib, "glad_glClear", out var p) && p != 0)
                    clear = (delegate* unmanaged<uint, void>)*(nint*)p;
            }
            catch (Exception) { /* not exported: the model is drawn over whatever depth is there */ }
        }
        if (clear == null) return false;
        clear(DepthBufferBit);
        return true;
    }
}
