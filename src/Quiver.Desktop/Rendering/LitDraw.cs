using System.Numerics;
using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Draws meshes with the lit shader the way raylib's DrawMesh does (the same uniforms, matrices and
/// vertex arrays), but keeps the shader and the texture bound from one mesh to the next until
/// <see cref="End"/>. DrawMesh unbinds both after every mesh, and a software rasteriser then takes a
/// fresh copy of the whole fragment state (tens of kilobytes) into the frame for each of the hundreds of
/// meshes of a stage. Only a change of texture makes a new copy now; the per-object values are vertex
/// uniforms (see <see cref="Shaders.LitVertex"/>).
/// </summary>
internal static unsafe class LitDraw
{
    private static bool open;
    private static uint shader, texture;
    private static Vector4 colour;

    /// <summary>Draws one mesh; <paramref name="transform"/> is in raylib's convention, as for DrawMesh.</summary>
    public static void Draw(Mesh mesh, Material material, Matrix4x4 transform)
    {
        var sh = material.Shader;
        if (!open || shader != sh.Id)
        {
            End();
            Rlgl.EnableShader(sh.Id);
            int unit = 0;
            int samplerLoc = sh.Locs[(int)ShaderLocationIndex.MapAlbedo];
            if (samplerLoc >= 0) Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            open = true;
            shader = sh.Id;
            texture = uint.MaxValue;
            colour = new Vector4(float.NaN);
        }

        var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var cv = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        int colourLoc = sh.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colourLoc >= 0 && cv != colour)
        {
            Rlgl.SetUniform(colourLoc, &cv, (int)ShaderUniformDataType.Vec4, 1);
            colour = cv;
        }

        var tex = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        if (tex != texture)
        {
            Rlgl.EnableTexture(tex);
            texture = tex;
        }

        // the matrices exactly as DrawMesh makes them
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        int modelLoc = sh.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelLoc >= 0) Rlgl.SetUniformMatrix(modelLoc, model);
        int normalLoc = sh.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLoc >= 0) Rlgl.SetUniformMatrix(normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        var modelView = Raymath.MatrixMultiply(model, view);
        Rlgl.SetUniformMatrix(sh.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, projection));

        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Unbinds what a run of draws left bound (call before anything else draws).</summary>
    public static void End()
    {
        if (!open) return;
        open = false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }
}
