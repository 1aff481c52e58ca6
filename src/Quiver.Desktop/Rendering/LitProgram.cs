/*
 * Compiles one fragment variant against the shared lit vertex shader and remembers where its
 * uniforms live, so values can be sent each frame without looking names up again. Load comes
 * first; the setters then write straight to the stored places. Uniform values belong to the GL
 * program, so each loaded variant needs its own SetView and SetDim, and what is set holds until it
 * is set again.
 */
using System.Numerics;
using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>One program of the lit shader (see <see cref="Shaders.LitVariant"/>) with its uniforms' places.</summary>
internal unsafe struct LitProgram
{
    /// <summary>
    /// Id and a pointer to the Locs array: copies of this struct share one GPU program, so a value
    /// set through one copy holds for all.
    /// </summary>
    public Shader Shader;
    /// <summary>
    /// A place is -1 when the linked program has no such active uniform; setting it then does
    /// nothing, so variants can share the same setters.
    /// </summary>
    public int LightDir, LightColor, Ambient, Emission, Unlit, UvScale, ViewPos, FogColor, FogDensity, FogStart, Dim;

    public static LitProgram Load(Shaders.LitVariant variant)
    {
        var sh = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.Fragment(variant));
        // LitDraw reads both matrix places from Locs, not from this struct, and skips a matrix
        // whose place is negative.
        sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(sh, "matModel");
        sh.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(sh, "matNormal");
        return new LitProgram
        {
            Shader = sh,
            LightDir = Raylib.GetShaderLocation(sh, "lightDir"),
            LightColor = Raylib.GetShaderLocation(sh, "lightColor"),
            Ambient = Raylib.GetShaderLocation(sh, "ambient"),
            Emission = Raylib.GetShaderLocation(sh, "emission"),
            Unlit = Raylib.GetShaderLocation(sh, "unlit"),
            UvScale = Raylib.GetShaderLocation(sh, "uvScale"),
            ViewPos = Raylib.GetShaderLocation(sh, "viewPos"),
            FogColor = Raylib.GetShaderLocation(sh, "fogColor"),
            FogDensity = Raylib.GetShaderLocation(sh, "fogDensity"),
            FogStart = Raylib.GetShaderLocation(sh, "fogStart"),
            Dim = Raylib.GetShaderLocation(sh, "overlayDim"),
        };
    }

    /// <summary>The light, the eye and the fog of a view.</summary>
    public readonly void SetView(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, float fogDensity, float fogStart)
    {
        Raylib.SetShaderValue(Shader, LightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, LightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, FogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, FogDensity, fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, FogStart, fogStart, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Separate from SetView, which leaves the last dim in force.
    /// </summary>
    public readonly void SetDim(Vector4 dim) => Raylib.SetShaderValue(Shader, Dim, dim, ShaderUniformDataType.Vec4);

    /// <summary>What differs from one object to the next (vertex uniforms, see <see cref="Shaders.LitVertex"/>).</summary>
    public readonly void SetObject(Vector3 emission, float unlit, Vector2 uvScale)
    {
        // These carry over to the next mesh drawn with this program, so set them before drawing an
        // object whose values differ.
        Raylib.SetShaderValue(Shader, Emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Unlit, unlit, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, UvScale, uvScale, ShaderUniformDataType.Vec2);
    }
}
