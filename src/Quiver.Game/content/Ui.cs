/*
 * Builds UI object trees in code, each helper creating a GameObject or adding a component to one
 * and returning it for further set-up. A canvas is made first as a root, then elements are
 * parented beneath it. Label and Button both get their placed child from Element, and Button adds
 * its face through Image and its caption through Label. No state is kept between calls.
 */
using System.Numerics;
using Quiver.Engine;

namespace Quiver.Content;

/// <summary>Layout shorthands the scene builders share: canvases, boxes, labels, buttons and bars.</summary>
public static class Ui
{
    /// <summary>
    /// The new object gets no parent here, so it can serve as the root passed to Element or Fill.
    /// </summary>
    public static GameObject Canvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A child element placed at an anchor of its parent.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Place(anchor, size, offset, pivot);
        return go;
    }

    /// <summary>A child element that fills its parent, less the insets.</summary>
    public static GameObject Fill(GameObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return go;
    }

    /// <summary>
    /// Adds the image to the object given rather than to a new child, so the caller sets the size.
    /// Pointer hits are off unless asked for.
    /// </summary>
    public static Image Image(GameObject go, Color color, Sprite? sprite = null, bool catchesPointer = false)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.raycastTarget = catchesPointer;
        // Only a sprite with a non-zero border is switched to sliced drawing; otherwise the type
        // is left as the component set it.
        if (sprite != null && sprite.border != Vector4.Zero) img.type = ImageType.Sliced;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 box, Vector2 offset = default,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold)
    {
        var go = Element(parent, name, anchor, box, offset);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = style;
        return t;
    }

    /// <summary>A button with a coloured face and a caption; the action runs on each press.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Color face, Action? onClick,
        Sprite? sprite = null, int fontSize = 30)
    {
        var go = Element(parent, name, anchor, size, offset);
        // The face must catch the pointer, since Image turns that off by default.
        var img = Image(go, face, sprite, catchesPointer: true);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        if (caption.Length > 0)
        {
            // The caption box is centred and smaller than the button: a 200 by 60 button gives 184
            // by 52. An empty caption creates no child.
            var t = Label(go, "Caption", caption, fontSize, Color.white, new Vector2(0.5f, 0.5f), size - new Vector2(16f, 8f));
            t.shadowColor = new Color(0, 0, 0, 0.3f);
        }
        return b;
    }
}
