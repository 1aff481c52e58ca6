using System.Numerics;

namespace Quiver.Engine;

/// <summary>
/// Turns the pointer (mouse button 0) into UI events: press, release, click on the element under the
/// pointer, and drags once the pointer has moved past a small threshold. A drag cancels the click.
/// </summary>
public sealed class EventSystem
{
    public static EventSystem current => World.Current.Events;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold = 10f;

    private readonly PointerEventData data = new();
    private bool pressed;
    private GameObject? downTarget;   // handler of pointer down/up
    private GameObject? clickTarget;  // handler of the click (a button)
    private GameObject? dragTarget;   // handler of drags (a scroll view)
    private Vector2 lastPosition;

    /// <summary>Keyboard and gamepad focus between buttons.</summary>
    public readonly FocusNavigator focus = new();

    /// <summary>True while the current press began on a UI element that takes presses or drags.</summary>
    public bool pressOnUI { get; private set; }

    /// <summary>Whether a pointer at the given window position would land on a UI element that catches it.</summary>
    public bool IsPointerOverGameObject() => RaycastTop(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)) != null;

    // The UI reads the raw pointer: a modal layer that has captured the input is itself UI, and whatever
    // lies beneath it is shielded by its full-screen backdrop, which is the topmost hit.
    internal void Process(World world)
    {
        var pos = new Vector2(Input.Raw.mousePosition.X, Input.Raw.mousePosition.Y);
        bool down = Input.Raw.GetMouseButton(0);

        if (down && !pressed)
        {
            pressed = true;
            data.position = data.pressPosition = lastPosition = pos;
            data.delta = Vector2.Zero;
            data.dragging = false;
            var hit = RaycastTop(pos);
            downTarget = FindHandler<IPointerDownHandler>(hit);
            clickTarget = FindHandler<IPointerClickHandler>(hit);
            dragTarget = FindHandler<IBeginDragHandler>(hit) ?? FindHandler<IDragHandler>(hit);
            pressOnUI = hit != null;
            data.pointerPress = clickTarget;
            data.pointerDrag = dragTarget;
            Dispatch<IPointerDownHandler>(downTarget, static (h, e) => h.OnPointerDown(e));
        }
        else if (down && pressed)
        {
            data.delta = pos - lastPosition;
            data.position = pos;
            lastPosition = pos;
            if (!data.dragging && dragTarget != null && Vector2.Distance(pos, data.pressPosition) >= dragThreshold)
            {
                data.dragging = true;
                clickTarget = null; // a drag is not a click
                Dispatch<IBeginDragHandler>(dragTarget, static (h, e) => h.OnBeginDrag(e));
            }
            if (data.dragging && data.delta != Vector2.Zero)
                Dispatch<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e));
        }
        else if (!down && pressed)
        {
            pressed = false;
            data.delta = pos - lastPosition;
            data.position = pos;
            Dispatch<IPointerUpHandler>(downTarget, static (h, e) => h.OnPointerUp(e));
            if (data.dragging)
            {
                if (data.delta != Vector2.Zero) Dispatch<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e));
                Dispatch<IEndDragHandler>(dragTarget, static (h, e) => h.OnEndDrag(e));
            }
            else if (clickTarget != null && FindHandler<IPointerClickHandler>(RaycastTop(pos)) == clickTarget)
            {
                Dispatch<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
            }
            data.dragging = false;
            downTarget = clickTarget = dragTarget = null;
            pressOnUI = false;
        }
        focus.Process(this);
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].EnabledRaw) return t.gameObject;
        }
        return null;
    }

    private void Dispatch<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].EnabledRaw)
            {
                try { call(h, data); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    /// <summary>The topmost overlay element under a window position that catches the pointer.</summary>
    public GameObject? RaycastTop(Vector2 screen)
    {
        var p = UILayout.ScreenToCanvas(screen);
        Canvas? best = null;
        GameObject? bestHit = null;
        // every object's first canvas, in the order of the objects: of equal sorting orders the later one is on top
        var canvases = World.Current.Kept.Canvases.Live;
        for (int i = 0; i < canvases.Length; i++)
        {
            var canvas = canvases[i];
            if (!KeptList<Canvas>.IsFirstOnObject(canvases, i)) continue;
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay || !canvas.isActiveAndEnabled) continue;
            if (best != null && canvas.sortingOrder < best.sortingOrder) continue;
            var hit = HitInTree(canvas.gameObject, p);
            if (hit != null) { best = canvas; bestHit = hit; }
        }
        return bestHit;
    }

    // Last drawn (last child) wins; a scroll view's viewport clips its content.
    private static GameObject? HitInTree(GameObject go, Vector2 p)
    {
        if (!go.activeSelfField || go.IsDestroyed) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null && go.GetComponent<RectMask>() is { enabled: true } && !UILayout.CanvasRect(rt).Contains(p)) return null;
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var h = HitInTree(children[i].gameObject, p);
            if (h != null) return h;
        }
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && rt != null && UILayout.CanvasRect(rt).Contains(p)) return go;
        return null;
    }

    internal void Reset() { pressed = false; downTarget = clickTarget = dragTarget = null; pressOnUI = false; focus.Clear(); }
}

/// <summary>Clips children to this element's rectangle (scroll view viewports).</summary>
public sealed class RectMask : Component { }
