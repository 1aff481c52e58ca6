using System.Numerics;

namespace Quiver.Engine;

/// <summary>Scene-wide look: sky, ambient light and fog.</summary>
public static class RenderSettings
{
    public static Color skyTop = Color.Hex("#5AA0E6");
    public static Color skyHorizon = Color.Hex("#CFE6F5");
    public static Color ambient = new(0.45f, 0.47f, 0.5f);
    public static Color fogColor = Color.Hex("#CFE6F5");
    /// <summary>Exponential fog density per world unit (0 for none).</summary>
    public static float fogDensity = 0.006f;
    /// <summary>Distance from the eye within which there is no fog at all (the range itself stays clear).</summary>
    public static float fogStart;
    /// <summary>Sun disc (alpha 0 for none) on the sky dome.</summary>
    public static Color sunColor = new(1f, 0.97f, 0.85f, 1f);
    /// <summary>What the window shows where nothing is drawn while no camera looks at a world (before the first scene is up, or behind a flat screen).</summary>
    public static Color windowColor = Color.Hex("#CFE6F5");

    internal static void Reset()
    {
        skyTop = Color.Hex("#5AA0E6");
        skyHorizon = Color.Hex("#CFE6F5");
        ambient = new Color(0.45f, 0.47f, 0.5f);
        fogColor = Color.Hex("#CFE6F5");
        fogDensity = 0.006f;
        fogStart = 0f;
        sunColor = new Color(1f, 0.97f, 0.85f, 1f);
        windowColor = Color.Hex("#CFE6F5");
    }
}
