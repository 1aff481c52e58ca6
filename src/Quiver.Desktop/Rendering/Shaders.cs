namespace Quiver.Desktop.Rendering;

/// <summary>The GLSL programs of the renderer: lit geometry with fog, the sky, and raylib's drawing with a shade folded in.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert sun plus a hemisphere-tinted ambient, emission, then exponential fog beyond a clear distance.
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec2 uvScale;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform vec4 overlayDim; // a shade the interface lays over the world: premultiplied colour, opacity
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord * uvScale) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, -lightDir), 0.0);
                float hemi = 0.8 + 0.3 * n.y;
                rgb = albedo.rgb * (ambient * hemi + lightColor * ndl);
            }
            rgb += emission;
            float fog = clamp(exp(-fogDensity * max(length(viewPos - fragPos) - fogStart, 0.0)), 0.0, 1.0);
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

    public const string SkyFragment = """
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
            vec3 c = dir.y >= 0.0 ? mix(skyHorizon, skyTop, pow(dir.y, 0.55)) : skyHorizon * (1.0 + dir.y * 0.15);
            float n = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            finalColor = vec4(clamp(c + (n - 0.5) / 255.0, 0.0, 1.0) * (1.0 - overlayDim.a) + overlayDim.rgb, 1.0);
        }
        """;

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
