using System.Numerics;
using Quiver.Engine;

namespace Quiver.Scenes.Stage;

/// <summary>Kinds of plants that line a range.</summary>
public enum FoliageKind { RoundTrees, Conifers, Cacti }

/// <summary>The look of one stage: sky, light, ground, scenery and the accent of its panels.</summary>
public sealed record StageTheme
{
    public required string Scene { get; init; }
    public required string Title { get; init; }
    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    public required Color FogColor { get; init; }
    public required float FogDensity { get; init; }
    /// <summary>
    /// No fog nearer than this (metres): the faces down the range (30 m at most) keep their true colours,
    /// while the backstop's trees and everything beyond it sink into a haze that shows the depth.
    /// </summary>
    public float FogStart { get; init; } = 38f;
    public required Color Ambient { get; init; }
    public required Color SunColor { get; init; }
    public required float SunIntensity { get; init; }
    /// <summary>
    /// Sun direction as pitch (down from the horizon) and yaw, in degrees; yaw 0 is a sun straight behind
    /// the shooting line, so the faces down the range are lit from the front. Ambient and sun together are
    /// balanced to about 1 on a face, so each ring shows its own colour; the mood is in sky, fog and tint.
    /// </summary>
    public required Vector2 SunAngles { get; init; }
    public required Color Ground { get; init; }
    public required TexturePattern GroundPattern { get; init; }
    /// <summary>Patches laid over the ground so it is not one flat colour.</summary>
    public required Color[] GroundPatches { get; init; }
    public required Color Lane { get; init; }
    public required Color[] Hills { get; init; }
    public required FoliageKind Foliage { get; init; }
    public required Color[] Leaves { get; init; }
    public required Color Trunk { get; init; }
    public required Color Rock { get; init; }
    public required Color Wood { get; init; }
    public required Color Backstop { get; init; }
    public required Color[] Flags { get; init; }
    /// <summary>Main colour of buttons and panel headers in this stage.</summary>
    public required Color Accent { get; init; }

    public static readonly StageTheme Meadow = new()
    {
        Scene = "Scene1",
        Title = "GREEN MEADOW",
        SkyTop = Color.Hex("#3E8EDE"),
        SkyHorizon = Color.Hex("#CDEBFA"),
        FogColor = Color.Hex("#CFE8F4"),
        FogDensity = 0.0095f,
        Ambient = new Color(0.50f, 0.52f, 0.55f),
        SunColor = new Color(1f, 0.97f, 0.9f),
        SunIntensity = 1f,
        SunAngles = new Vector2(50f, 20f),
        Ground = Color.Hex("#6DB33F"),
        GroundPattern = TexturePattern.Grass,
        GroundPatches = new[] { Color.Hex("#5FA535"), Color.Hex("#7DC24A"), Color.Hex("#8CC95A") },
        Lane = Color.Hex("#9ACD62"),
        Hills = new[] { Color.Hex("#5E9E4A"), Color.Hex("#7DB563"), Color.Hex("#94C27A") },
        Foliage = FoliageKind.RoundTrees,
        Leaves = new[] { Color.Hex("#3F8F3A"), Color.Hex("#4FA043"), Color.Hex("#2F7A34") },
        Trunk = Color.Hex("#7A5434"),
        Rock = Color.Hex("#9A9A92"),
        Wood = Color.Hex("#A8743F"),
        Backstop = Color.Hex("#C9A45C"),
        Flags = new[] { Color.Hex("#E63946"), Color.Hex("#FFD23F"), Color.Hex("#3A86FF") },
        Accent = Color.Hex("#2FA84F"),
    };

    public static readonly StageTheme Autumn = new()
    {
        Scene = "Scene2",
        Title = "AUTUMN FOREST",
        SkyTop = Color.Hex("#5B7FB5"),
        SkyHorizon = Color.Hex("#F3D9B1"),
        FogColor = Color.Hex("#E9D2B0"),
        FogDensity = 0.015f,
        Ambient = new Color(0.50f, 0.45f, 0.40f),
        SunColor = new Color(1f, 0.94f, 0.89f),
        SunIntensity = 0.94f,
        SunAngles = new Vector2(32f, -35f),
        Ground = Color.Hex("#8C8A3C"),
        GroundPattern = TexturePattern.Grass,
        GroundPatches = new[] { Color.Hex("#B7793A"), Color.Hex("#9E5F2C"), Color.Hex("#7E8236") },
        Lane = Color.Hex("#A39A55"),
        Hills = new[] { Color.Hex("#8A5A3A"), Color.Hex("#A46C3E"), Color.Hex("#B98A5A") },
        Foliage = FoliageKind.Conifers,
        Leaves = new[] { Color.Hex("#D9782D"), Color.Hex("#C4442B"), Color.Hex("#E8B33A"), Color.Hex("#3F5F3A") },
        Trunk = Color.Hex("#5C3D27"),
        Rock = Color.Hex("#8A8580"),
        Wood = Color.Hex("#8E5B32"),
        Backstop = Color.Hex("#B88B4A"),
        Flags = new[] { Color.Hex("#7B2CBF"), Color.Hex("#F77F00"), Color.Hex("#FCBF49") },
        Accent = Color.Hex("#E07A1F"),
    };

    public static readonly StageTheme Desert = new()
    {
        Scene = "Scene3",
        Title = "DESERT DUSK",
        SkyTop = Color.Hex("#2E3A7A"),
        SkyHorizon = Color.Hex("#F59E5B"),
        FogColor = Color.Hex("#E59A6A"),
        FogDensity = 0.012f,
        Ambient = new Color(0.52f, 0.42f, 0.42f),
        SunColor = new Color(1f, 0.94f, 0.8f),
        SunIntensity = 0.83f,
        SunAngles = new Vector2(16f, 30f),
        Ground = Color.Hex("#D9A566"),
        GroundPattern = TexturePattern.Sand,
        GroundPatches = new[] { Color.Hex("#CC9455"), Color.Hex("#E4B57A"), Color.Hex("#C08048") },
        Lane = Color.Hex("#E8C08A"),
        Hills = new[] { Color.Hex("#B5653F"), Color.Hex("#C97D4E"), Color.Hex("#9E5238") },
        Foliage = FoliageKind.Cacti,
        Leaves = new[] { Color.Hex("#4E8A4A"), Color.Hex("#5E9A52"), Color.Hex("#447A40") },
        Trunk = Color.Hex("#6E4A30"),
        Rock = Color.Hex("#A66B4A"),
        Wood = Color.Hex("#7E5233"),
        Backstop = Color.Hex("#C98E52"),
        Flags = new[] { Color.Hex("#E63946"), Color.Hex("#F1FAEE"), Color.Hex("#1D3557") },
        Accent = Color.Hex("#D9480F"),
    };

    public static StageTheme For(string scene) => scene switch
    {
        "Scene2" => Autumn,
        "Scene3" => Desert,
        _ => Meadow,
    };

    /// <summary>Puts this stage's sky, fog and ambient light into the renderer's scene settings.</summary>
    public void ApplyRenderSettings()
    {
        RenderSettings.skyTop = SkyTop;
        RenderSettings.skyHorizon = SkyHorizon;
        RenderSettings.fogColor = FogColor;
        RenderSettings.fogDensity = FogDensity;
        RenderSettings.fogStart = FogStart;
        RenderSettings.ambient = Ambient;
        RenderSettings.sunColor = SunColor;
    }
}
