using System.Numerics;

namespace Quiver.Engine;

/// <summary>
/// A UI element that shows a 3D model inside its rectangle, lit and framed by its own little camera.
/// The model's root stays switched off so the world view never draws it; only the element does, and only
/// while the element itself is on screen.
/// </summary>
public sealed class ModelView : Component
{
    /// <summary>Root of the model to show; it is kept switched off.</summary>
    public GameObject? model;
    /// <summary>Where the camera looks, relative to the model root's position.</summary>
    public Vector3 lookAt;
    /// <summary>Camera distance from <see cref="lookAt"/>, along +Z and raised by <see cref="elevation"/> degrees.</summary>
    public float distance = 2f;
    public float elevation = 12f;
    public float fieldOfView = 30f;
    /// <summary>Direction the light travels in the view's own space.</summary>
    public Vector3 lightDirection = new(-0.45f, -0.55f, -0.7f);
    public Color lightColor = new(1.05f, 1f, 0.94f, 1f);
    public Color ambient = new(0.5f, 0.52f, 0.58f, 1f);

    /// <summary>The camera's position in the world, from the settings above.</summary>
    public Vector3 CameraPosition
    {
        get
        {
            var target = Target;
            float e = elevation * MathF.PI / 180f;
            return target + new Vector3(0f, MathF.Sin(e), MathF.Cos(e)) * distance;
        }
    }

    public Vector3 Target => (model != null ? model.transform.position : Vector3.Zero) + lookAt;
}
