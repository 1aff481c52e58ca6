namespace Quiver.Engine;

/// <summary>A view into the world. The enabled camera of highest depth on an active object draws the frame.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 600f;
    public float depth;

    /// <summary>The camera that draws the world now.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var go in World.Current.objects)
            {
                if (go.IsDestroyed || !go.activeInHierarchy) continue;
                var c = go.GetComponent<Camera>();
                if (c != null && c.enabled && (best == null || c.depth >= best.depth)) best = c;
            }
            return best;
        }
    }
}

/// <summary>Blends previous frames into the current one while enabled.</summary>
public sealed class MotionBlur : Component
{
    /// <summary>How much of the previous frame stays visible, 0..0.95.</summary>
    public float amount = 0.6f;
}

/// <summary>The sun: a directional light.</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
}

/// <summary>Scene-wide look: sky, ambient light and fog.</summary>
public static class RenderSettings
{
    public static Color skyTop = Color.Hex("#5AA0E6");
    public static Color skyHorizon = Color.Hex("#CFE6F5");
    public static Color ambient = new(0.45f, 0.47f, 0.5f);
    public static Color fogColor = Color.Hex("#CFE6F5");
    /// <summary>Exponential fog density per world unit (0 for none).</summary>
    public static float fogDensity = 0.006f;
    /// <summary>Sun disc (alpha 0 for none) on the sky dome.</summary>
    public static Color sunColor = new(1f, 0.97f, 0.85f, 1f);

    internal static void Reset()
    {
        skyTop = Color.Hex("#5AA0E6");
        skyHorizon = Color.Hex("#CFE6F5");
        ambient = new Color(0.45f, 0.47f, 0.5f);
        fogColor = Color.Hex("#CFE6F5");
        fogDensity = 0.006f;
        sunColor = new Color(1f, 0.97f, 0.85f, 1f);
    }
}
