using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>
/// A struck ring lights up and fades back over a moment, so the eye finds the ring that scored. Added
/// to the ring's face by the arrow that struck it; it removes itself when done.
/// </summary>
public sealed class StrikeFlash : Behaviour
{
    public MeshRenderer target = null!;
    public Color flash = new(1f, 0.95f, 0.7f, 1f);
    public float seconds = 0.45f;

    private Color rest;
    private float age;

    public static void On(MeshRenderer r, Color? colour = null)
    {
        var old = r.gameObject.GetComponent<StrikeFlash>();
        if (old != null) { old.age = 0f; return; }
        var f = r.gameObject.AddComponent<StrikeFlash>();
        f.target = r;
        if (colour is { } c) f.flash = c;
        f.rest = r.material.emission;
    }

    protected override void Update()
    {
        age += Time.unscaledDeltaTime;
        float k = 1f - MathUtil.Clamp01(age / seconds);
        k *= k;
        target.material.emission = new Color(
            rest.r + (flash.r - rest.r) * k, rest.g + (flash.g - rest.g) * k, rest.b + (flash.b - rest.b) * k, Math.Max(rest.a, k));
        if (age >= seconds)
        {
            target.material.emission = rest;
            Destroy(this);
        }
    }
}
