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

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Faces of the game's text; Mono is a bold face whose characters all take the same width (rows that line up in columns).</summary>
public enum FontStyle { Normal, Bold, Mono }

/// <summary>A line or block of text. Size is in canvas units.</summary>
public sealed class Text : Graphic
{
    private string value = "";
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Bold;
    public float lineSpacing = 1f;
    /// <summary>Shrinks the text to fit its rectangle instead of spilling out.</summary>
    public bool resizeTextForBestFit = true;
    /// <summary>Wraps long lines at word boundaries within the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>A soft drop shadow behind the letters (alpha 0 for none).</summary>
    public Color shadowColor = new(0, 0, 0, 0.35f);
    public Color outlineColor = Color.clear;
    /// <summary>
    /// Above 0, a one-line text ending in a number after blanks ("SCORE    30") is drawn as a table row: the
    /// number right-aligned this many digit widths from the start, the label where it always starts, so
    /// rows whose blanks differ still line their numbers up. The text itself stays as it is.
    /// </summary>
    public int numberColumn;

    /// <summary>Bumped whenever the text changes, so the renderer measures again only then.</summary>
    public int version { get; private set; }

    public Text() { raycastTarget = false; }

    public string text
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (v == this.value) return;
            this.value = v;
            version++;
        }
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain tinted rectangle without one), optionally filled part way.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    private float fill = 1f;

    /// <summary>Part of the image shown, kept within 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the element to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new System.Numerics.Vector2(sprite.width / sprite.pixelsPerUnit, sprite.height / sprite.pixelsPerUnit);
    }
}
