using Quiver.Engine;

namespace Quiver.Widgets;

/// <summary>Fills an image from empty to full over a fixed time (game time), easing out at the end.</summary>
public sealed class BarFiller : Behaviour
{
    public Image image = null!;
    public float seconds = 1.35f;
    private float elapsed;

    protected override void Awake() => image.fillAmount = 0f;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        float t = MathUtil.Clamp01(elapsed / seconds);
        image.fillAmount = 1f - (1f - t) * (1f - t);
    }
}
