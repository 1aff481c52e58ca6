using System.Numerics;
using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>
/// An arrow that sticks shudders: its tail swings about the buried head, quickly and dying away, as a
/// shaft does when it stops dead.
/// </summary>
public sealed class StuckQuiver : Behaviour
{
    /// <summary>Largest swing in degrees, swings per second and how fast they die away (per second).</summary>
    public float degrees = 3.5f, frequency = 14f, damping = 5f;

    private float age;
    private Quaternion rest;
    private bool started;

    protected override void OnEnable()
    {
        age = 0f;
        started = false;
    }

    protected override void Update()
    {
        if (!started) { rest = transform.localRotation; started = true; }
        age += Time.unscaledDeltaTime;
        float a = degrees * MathF.Exp(-damping * age) * MathF.Sin(age * frequency * MathF.Tau);
        float b = 0.6f * degrees * MathF.Exp(-damping * age) * MathF.Cos(age * frequency * 0.8f * MathF.Tau);
        transform.localRotation = rest * MathUtil.FromEuler(new Vector3(a, b, 0f));
        if (age > 1.2f)
        {
            transform.localRotation = rest;
            enabled = false;
        }
    }
}
