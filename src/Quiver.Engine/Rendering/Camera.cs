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

