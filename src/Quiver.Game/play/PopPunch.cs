using System.Numerics;
using Quiver.Engine;

namespace Quiver.Play;

/// <summary>
/// A score pop-up lands with a punch: its text starts large, snaps down past its size and settles, in
/// the first fraction of a second of its life (real time, so slow motion does not drag it out).
/// </summary>
public sealed class PopPunch : Behaviour
{
    public Transform text = null!;
    public float startScale = 1.9f, seconds = 0.32f;

    private float age;
    private Vector3 rest;

    protected override void Awake() => rest = text.localScale;

    protected override void Update()
    {
        age += Time.unscaledDeltaTime;
        float u = MathUtil.Clamp01(age / seconds);
        // a damped spring from the start scale down to 1: it overshoots once below, then settles
        float k = 1f + (startScale - 1f) * MathF.Exp(-5f * u) * MathF.Cos(u * MathF.PI * 1.5f);
        text.localScale = rest * (u >= 1f ? 1f : k);
        if (u >= 1f) enabled = false;
    }
}
