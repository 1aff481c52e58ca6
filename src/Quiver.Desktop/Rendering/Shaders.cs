using Quiver.Engine;

namespace Quiver.Desktop.Rendering;

/// <summary>The GLSL programs of the renderer: lit geometry with fog, the sky, and raylib's drawing with a shade folded in.</summary>
internal static class Shaders
{
    // What differs from one object to the next (colour, pattern repeats, emission, unlit) is a vertex
    // uniform handed on in the spare lanes of the varyings: a software rasteriser keeps a copy of the
    // fragment stage's state in the frame for every change of its uniforms, which for hundreds of objects
    // a frame costs tens of megabytes. Constant across a triangle, these reach the fragments unchanged.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 uvScale;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 fragPos;      // world position; w: emission blue
        out vec4 fragTexCoord; // pattern coordinate; zw: emission red, green
        out vec4 fragNormal;   // w: unlit
        out vec4 fragColor;
        void main()
        {
            fragPos = vec4(vec3(matModel * vec4(vertexPosition, 1.0)), emission.b);
            fragTexCoord = vec4(vertexTexCoord * uvScale, emission.r, emission.g);
            fragNormal = vec4(vec3(matNormal * vec4(vertexNormal, 0.0)), unlit);
            fragColor = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert sun plus a hemisphere-tinted ambient, emission, then exponential fog beyond a clear distance.
    public const string LitFragment = """
        #version 330
        in vec4 fragPos;
        in vec4 fragTexCoord;
        in vec4 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform vec4 overlayDim; // a shade the interface lays over the world: premultiplied colour, opacity
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord.xy) * fragColor;
            vec3 rgb = albedo.rgb;
            if (fragNormal.w < 0.5)
            {
                vec3 n = normalize(fragNormal.xyz);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, -lightDir), 0.0);
                float hemi = 0.8 + 0.3 * n.y;
                rgb = albedo.rgb * (ambient * hemi + lightColor * ndl);
            }
            rgb += vec3(fragTexCoord.zw, fragPos.w);
            float fog = clamp(exp(-fogDensity * max(length(viewPos - fragPos.xyz) - fogStart, 0.0)), 0.0, 1.0);
            // clamped first, as the window would store it before a shade went over it
            finalColor = vec4(clamp(mix(fogColor, rgb, fog), 0.0, 1.0) * (1.0 - overlayDim.a) + overlayDim.rgb, albedo.a);
        }
        """;

    // The sky: a quad over the whole view at the far end of the depth range. Each pixel works out its
    // own view ray, so the gradient is smooth (no steps from a coarse grid), and a sub-level noise
    // breaks up the 8-bit bands a slow gradient would otherwise show.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 ndc;
        void main()
        {
            ndc = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The sky dome, on the same zenith-to-horizon curve as the painted stage cards.
    public static readonly string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 camFwd;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec4 overlayDim;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(camFwd + camRight * (ndc.x * tanHalf.x) + camUp * (ndc.y * tanHalf.y));
            vec3 c = dir.y >= 0.0 ? mix(skyHorizon, skyTop, pow(dir.y, SKY_EXPONENT)) : skyHorizon * (1.0 + dir.y * 0.15);
            float n = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            finalColor = vec4(clamp(c + (n - 0.5) / 255.0, 0.0, 1.0) * (1.0 - overlayDim.a) + overlayDim.rgb, 1.0);
        }
        """.Replace("SKY_EXPONENT", SkyGradient.Exponent.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture));

    // raylib's own textured, vertex-coloured drawing with the interface's shade folded in (billboards,
    // blob shadows, world-space canvases). How much of the shade's colour a fragment carries depends on
    // how it is blended: all of it over ordinary alpha (weight 1, 0), a share by its alpha when
    // premultiplied (0, 1), none when added on (0, 0).
    public const string DimmedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 overlayDim;
        uniform vec2 dimWeight;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * (1.0 - overlayDim.a) + overlayDim.rgb * (dimWeight.x + dimWeight.y * c.a), c.a);
        }
        """;
}
