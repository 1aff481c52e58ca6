namespace Quiver.Engine;

/// <summary>A visible UI element: it has a colour and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    private RectTransform? rectCache;
    public RectTransform rectTransform => rectCache ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void OnCopied(Component source, Func<object?, object?> remap) => rectCache = null;
}

