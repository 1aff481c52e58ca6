using System.Numerics;
using Quiver.Engine;
using Quiver.Art;

namespace Quiver.Widgets;

/// <summary>A pop-up text (score over a hit): it pops in, rises, fades out and removes its object.</summary>
public sealed class FloatingText : Behaviour
{
    public Text? label;
    /// <summary>Rise in the object's parent units per second.</summary>
    public float riseSpeed = 0.6f;
    public float lifetime = 1.2f;
    private float age;
    private Color baseColor;
    private Color baseShadow;
    private Vector3 baseScale;

    protected override void Start()
    {
        label ??= GetComponentInChildren<Text>();
        if (label != null) { baseColor = label.color; baseShadow = label.shadowColor; }
        baseScale = transform.localScale;
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        float u = Math.Clamp(age / Math.Max(0.01f, lifetime), 0f, 1f);
        transform.localPosition += new Vector3(0, riseSpeed * Time.deltaTime * (1f - 0.6f * u), 0);
        // Pop: overshoot to 115 % in the first tenth, settle to 100 %.
        float pop = u < 0.1f ? MathUtil.Lerp(0.4f, 1.15f, u / 0.1f) : MathUtil.Lerp(1.15f, 1f, (u - 0.1f) / 0.15f);
        transform.localScale = baseScale * pop;
        float alpha = u < 0.6f ? 1f : 1f - (u - 0.6f) / 0.4f;
        if (label != null)
        {
            label.color = baseColor.WithAlpha(baseColor.a * alpha);
            label.shadowColor = baseShadow.WithAlpha(baseShadow.a * alpha);
        }
        if (u >= 1f) Destroy(gameObject);
    }

    /// <summary>Makes a world-space pop-up text at a point, facing +Z (towards a shooter down the range).</summary>
    public static FloatingText Spawn(string text, Vector3 worldPosition, Color color, float worldHeight = 0.7f)
    {
        const int fontSize = 72;
        float perUnit = worldHeight / fontSize;
        var canvas = UIKit.CreateWorldCanvas("Popup", worldPosition, new Vector2(360, 110), perUnit);
        var label = UIKit.Label(canvas.transform, text, fontSize, UIKit.Center, new Vector2(360, 110), default, color, TextAnchor.MiddleCenter, "Text");
        label.shadowColor = new Color(0, 0, 0, 0.55f);
        label.outlineColor = new Color(0, 0, 0, 0.6f);
        var ft = canvas.gameObject.AddComponent<FloatingText>();
        ft.label = label;
        ft.riseSpeed = worldHeight * 1.1f;
        return ft;
    }
}
