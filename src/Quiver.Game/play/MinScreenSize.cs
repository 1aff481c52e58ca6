using System.Numerics;
using Quiver.Engine;

namespace Quiver.Play;

/// <summary>Keeps a square interface element at least so many window pixels across, however small the window (the crosshair).</summary>
public sealed class MinScreenSize : Behaviour
{
    public float pixels = 32f;
    private Vector2 authored;
    private RectTransform? rect;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect != null) authored = rect.sizeDelta;
    }

    protected override void LateUpdate()
    {
        if (rect == null) return;
        float scale = Math.Max(1e-3f, Canvas.ScreenScale);
        float side = Math.Max(authored.X, pixels / scale);
        var want = new Vector2(side, authored.Y * side / Math.Max(1e-3f, authored.X));
        if (rect.sizeDelta != want) rect.sizeDelta = want;
    }
}
