using System.Numerics;

namespace Quiver.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>A view into the world. The enabled camera of highest depth on an active object draws the frame.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 600f;
    public float depth;

    /// <summary>Window width over height, as the renderer projects with.</summary>
    public static float aspect => Screen.height > 0 ? Screen.width / (float)Screen.height : 16f / 9f;

    /// <summary>
    /// The ray from the camera through a window pixel (origin bottom left), for picking what the
    /// pointer is over. The origin is the camera's position.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPixelsBottomLeft)
    {
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float nx = screenPixelsBottomLeft.X / w * 2f - 1f;
        float ny = screenPixelsBottomLeft.Y / h * 2f - 1f;
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        var t = transform;
        var dir = t.forward + t.right * (nx * tanHalf * aspect) + t.up * (ny * tanHalf);
        return new Ray(t.position, Vector3.Normalize(dir));
    }

    /// <summary>
    /// Where a world point appears in the window: x and y in pixels from the bottom left, z its
    /// distance in front of the camera along the view axis (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = transform;
        var v = world - t.position;
        float z = Vector3.Dot(v, t.forward);
        float x = Vector3.Dot(v, t.right), y = Vector3.Dot(v, t.up);
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = x / (d * tanHalf * aspect), ny = y / (d * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * Screen.width, (ny + 1f) * 0.5f * Screen.height, z);
    }

    /// <summary>The camera that draws the world now.</summary>
    public static Camera? main
    {
        get
        {
            // The world keeps its cameras apart, so this is asked freely every frame without a walk
            // over the whole scene.
            Camera? best = null;
            var cameras = World.Current.cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                var go = c.gameObject;
                if (c.IsDestroyed || go.IsDestroyed) { cameras.RemoveAt(i--); continue; }
                if (!go.activeInHierarchy || !c.enabled) continue;
                if (best == null || c.depth >= best.depth) best = c;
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
    /// <summary>
    /// How much larger the kept picture is laid back over the new one, per sixtieth of a second (0 for a
    /// plain blend). A camera flying forwards then streaks the world outwards from the middle, where
    /// what it follows stays sharp, instead of showing the whole scene twice.
    /// </summary>
    public float zoom;
    /// <summary>The point the zoom grows from, as shares of the picture's width and height from its top left: what the camera follows stays sharp there.</summary>
    public Vector2 focus = new(0.5f, 0.5f);
    /// <summary>
    /// Set by whoever cuts the camera to a new place: the next picture starts afresh instead of blending
    /// with the old view. The renderer clears it. (A change of drawing camera counts as a cut by itself.)
    /// </summary>
    public bool cut;

    /// <summary>False turns every blur off, whatever the scene asks (the player's reduced-motion setting).</summary>
    public static bool allowed = true;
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
